using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.FrontEnd;

/// <summary>Keeps an interface element turning, as a busy mark does: <see cref="rotationSpeed"/> degrees a physics step.</summary>
public sealed class RectRotationScript : Component
{
    /// <summary>Degrees a physics step about the element's own z axis (the scene data keeps it within -10 to 10).</summary>
    public float rotationSpeed;

    private RectTransform? newRect;

    protected override void Start() => newRect = GetComponent<RectTransform>();

    protected override void FixedUpdate()
    {
        if (newRect == null) return;
        // Kept within a turn, so that a mark left spinning for hours loses no precision.
        newRect.RotationDegrees = (newRect.RotationDegrees + rotationSpeed) % 360f;
    }
}
