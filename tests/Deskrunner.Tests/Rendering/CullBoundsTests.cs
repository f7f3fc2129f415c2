using System.Numerics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>The bounds that decide what is left out of view hold everything that is drawn.</summary>
public sealed class CullBoundsTests
{
    [Fact]
    public void EveryPartOfEveryPoseStaysInsideTheCharactersSphere()
    {
        var parts = new CharacterPart[CharacterRig.MaxParts];
        foreach (var pose in Enum.GetValues<CharacterPose>())
            for (var t = 0f; t < 2; t += 0.05f)
            {
                var count = CharacterRig.Build(CharacterRig.Angles(pose, t), longHair: true, parts, out _);
                for (var i = 0; i < count; i++)
                    for (var corner = 0; corner < 8; corner++)
                    {
                        // The corners of each part's unit box hold its box or sphere.
                        var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                        var at = Vector3.Transform(local, parts[i].Transform);
                        Assert.True(Vector3.Distance(at, CullBounds.CharacterCentre) <= CullBounds.CharacterRadius,
                            $"{pose} at {t}: part {i} reaches {at}");
                    }
            }
    }

    [Theory]
    // Below a camera looking down -Z, whose view reaches 6.9 down at 12 ahead: a capsule 0.5 tall and 4 across
    // centred 7.5 down and 10 ahead has its round ends 2 up and down, up into the view.
    [InlineData(MeshShape.Capsule, 4, 0.5f, true)]
    [InlineData(MeshShape.Box, 4, 0.5f, false)]
    [InlineData(MeshShape.Capsule, 0.5f, 0.5f, false)]
    public void ASquatCapsulesRoundEndsCountAsPartOfIt(MeshShape shape, float width, float height, bool inView)
    {
        var frustum = ViewFrustum.Perspective(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60, 16f / 9, 0.1f, 100);
        var size = new Vector3(width, height, width);
        var placed = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, -7.5f, -10);
        Assert.Equal(inView, frustum.IntersectsBox(CullBounds.Mesh(shape, size, placed)));
    }
}
