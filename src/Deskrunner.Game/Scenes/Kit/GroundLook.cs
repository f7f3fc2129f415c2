using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>
/// Keeps the outdoor ground in step with the sky the level controller picks: under the night sky the lawn is as
/// dark as the facades beside it, instead of green as by day.
/// </summary>
public sealed class GroundLook : Component
{
    public Material? ground;
    public Material? nightSky;

    protected override void Start() => Follow();

    // The sky is set as the level starts and not again, but watching it costs one comparison a frame.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (ground == null) return;
        var colour = GameObject.Scene.Sky == nightSky && nightSky != null ? LevelLook.NightGround : LevelLook.DayGround;
        if (ground.Color != colour) ground.Color = colour;
    }
}
