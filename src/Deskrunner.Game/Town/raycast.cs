using System.Globalization;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Town;

/// <summary>
/// A diagnostic ray along the object's forward, shown once on its first frame. The game has no diagnostic view to
/// draw it in, so it goes to the debug log.
/// </summary>
// The scene data names this component in lower case.
#pragma warning disable CS8981
public sealed class raycast : Component
#pragma warning restore CS8981
{
    protected override void Start()
    {
        var from = Transform.Position;
        var along = Transform.Forward;
        Engine.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"ray from ({from.X:0.##}, {from.Y:0.##}, {from.Z:0.##}) along ({along.X:0.##}, {along.Y:0.##}, {along.Z:0.##})"));
    }
}
