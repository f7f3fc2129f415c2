using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Town;

/// <summary>A traffic path's marker: placed in the scene data, never drawn in play.</summary>
public sealed class Waypoint : Component
{
    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }
}
