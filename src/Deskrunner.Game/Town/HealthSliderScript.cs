using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.Town;

/// <summary>A health bar floating over a character: it keeps the orientation its parent had at the start, however the parent turns.</summary>
public sealed class HealthSliderScript : Component
{
    public bool UseRelativeRotation = true;
    private Quaternion RelativeRotation;

    protected override void Start() => RelativeRotation = Transform.Parent?.LocalRotation ?? Quaternion.Identity;

    protected override void LateUpdate()
    {
        if (UseRelativeRotation) Transform.Rotation = RelativeRotation;
    }
}
