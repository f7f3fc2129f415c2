using System.Numerics;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>What the camera's frustum lets through: everything on screen, and not what is behind, beside or beyond.</summary>
public sealed class ViewFrustumTests
{
    private const float Wide = 16f / 9;

    private static Camera CameraAt(Vector3 position, Vector3 target)
    {
        Camera camera = null!;
        new Support.FrameStepper().WithScene("s", s =>
        {
            var go = s.CreateObject("camera");
            go.Transform.Position = position;
            go.Transform.LookAt(target);
            camera = go.AddComponent<Camera>();
            camera.FieldOfView = 60;
            camera.Near = 0.1f;
            camera.Far = 100;
        }).Load("s");
        return camera;
    }

    // From the origin looking down -Z with a 60-degree view: at 10 ahead the view is 5.77 up and down, and 10.26
    // to either side on a 16:9 screen (5.77 on a square one).
    [Theory]
    [InlineData(0, 0, -10, 0.1f, Wide, true)]
    [InlineData(0, 0, 10, 1, Wide, false)] // behind
    [InlineData(5, 0, 0, 1, Wide, false)] // beside the camera
    [InlineData(-12, 0, -10, 1, Wide, false)] // beside the view
    [InlineData(11, 0, -10, 1, Wide, true)] // its edge reaches in
    [InlineData(0, 7, -10, 1, Wide, false)] // above
    [InlineData(0, -6, -10, 1, Wide, true)] // its top reaches up into the view
    [InlineData(0, 0, -101, 0.5f, Wide, false)] // beyond the far plane
    [InlineData(0, 0, -100.3f, 0.5f, Wide, true)]
    [InlineData(0, 0, 0.3f, 0.5f, Wide, true)] // round the camera, through the near plane
    [InlineData(8, 0, -10, 0.5f, Wide, true)] // in view on a wide screen ...
    [InlineData(8, 0, -10, 0.5f, 1, false)] // ... but not on a square one
    public void SpheresInAndOutOfView(float x, float y, float z, float radius, float aspect, bool inView)
    {
        var frustum = CameraAt(Vector3.Zero, -Vector3.UnitZ).Frustum(aspect);
        Assert.Equal(inView, frustum.IntersectsSphere(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void ATurnedCameraSeesWhatItLooksAtAndNotWhatIsBehindIt()
    {
        var frustum = CameraAt(new Vector3(2, 3, 8), new Vector3(0, 1, 0)).Frustum(Wide);

        Assert.True(frustum.IntersectsSphere(new Vector3(0, 1, 0), 0.1f));
        Assert.True(frustum.IntersectsSphere(new Vector3(-2, -1, -8), 0.1f)); // further along the same line
        Assert.False(frustum.IntersectsSphere(new Vector3(4, 5, 16), 1)); // the same line, behind
        Assert.False(frustum.IntersectsSphere(new Vector3(12, 3, 2), 1)); // off to the camera's left
    }

    [Fact]
    public void ALongBoxIsInViewWhenAnyOfItIsNotOnlyItsCentre()
    {
        var frustum = CameraAt(Vector3.Zero, -Vector3.UnitZ).Frustum(Wide);
        // A wall 40 long across the view, centred well off to the right: its left end is on screen.
        var across = Matrix4x4.CreateScale(40, 3, 0.2f) * Matrix4x4.CreateTranslation(30, 0, -10);
        Assert.True(frustum.IntersectsBox(across));

        Assert.False(frustum.IntersectsBox(across * Matrix4x4.CreateTranslation(0, 0, 30))); // behind

        // A plank above the view, lying flat, is out of it; stood on end it reaches down into it.
        var plank = Matrix4x4.CreateScale(10, 0.2f, 0.2f);
        var above = Matrix4x4.CreateTranslation(0, 8, -10);
        Assert.False(frustum.IntersectsBox(plank * above));
        Assert.True(frustum.IntersectsBox(plank * Matrix4x4.CreateRotationZ(MathF.PI / 2) * above));
    }
}
