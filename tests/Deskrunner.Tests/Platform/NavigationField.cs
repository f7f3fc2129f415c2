using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>A flat 40 m field on a ground slab (its top at y = 0, as in the town) with a navigation grid over it.</summary>
internal sealed class NavigationField
{
    public FrameStepper Stepper { get; private set; } = null!;
    public NavigationGrid Grid { get; private set; } = null!;
    public Scene Scene => Stepper.Scene;

    /// <summary>Builds the field, lets <paramref name="build"/> add its pieces in the same batch, and runs one frame.</summary>
    public static NavigationField Build(Action<Scene> build, float agentRadius = 0.5f, int expansionsPerFrame = 3000, float size = 40)
    {
        var field = new NavigationField();
        field.Stepper = new FrameStepper().WithScene("field", s =>
        {
            Wall(s, new Vector3(0, -0.5f, 0), new Vector3(size + 20, 1, size + 20));
            var grid = s.CreateObject("Navigation").AddComponent<NavigationGrid>();
            grid.Size = new Vector2(size, size);
            grid.AgentRadius = agentRadius;
            grid.ExpansionsPerFrame = expansionsPerFrame;
            field.Grid = grid;
            build(s);
        }).Load("field").Step();
        return field;
    }

    public static GameObject Wall(Scene s, Vector3 centre, Vector3 size, float yawDegrees = 0)
    {
        var go = s.CreateObject("Wall");
        go.Transform.Position = centre;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Four walls round a square, 2 m high and 1 m thick, with no way in.</summary>
    public static void Pen(Scene s, Vector3 centre, float inner)
    {
        var o = inner / 2 + 0.5f;
        Wall(s, centre + new Vector3(0, 1, -o), new Vector3(inner + 2, 2, 1));
        Wall(s, centre + new Vector3(0, 1, o), new Vector3(inner + 2, 2, 1));
        Wall(s, centre + new Vector3(-o, 1, 0), new Vector3(1, 2, inner + 2));
        Wall(s, centre + new Vector3(o, 1, 0), new Vector3(1, 2, inner + 2));
    }

    public NavigationAgent Agent(Vector3 at, float speed = 4, float radius = 0.5f)
    {
        NavigationAgent agent = null!;
        Scene.Build(s =>
        {
            var go = s.CreateObject("Walker");
            go.Transform.Position = at;
            agent = go.AddComponent<NavigationAgent>();
            agent.Speed = speed;
            agent.Radius = radius;
            return go;
        });
        return agent;
    }

    /// <summary>Fails when any stretch of the path from <paramref name="from"/> through its corners leaves walkable ground.</summary>
    public static void AssertOnWalkableGround(NavigationGrid grid, Vector3 from, IReadOnlyList<Vector3> corners)
    {
        var a = from;
        foreach (var b in corners)
        {
            var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.05f);
            for (var i = 0; i <= steps; i++)
            {
                var p = Vector3.Lerp(a, b, steps == 0 ? 0 : i / (float)steps);
                Assert.True(grid.IsWalkable(p), $"{p} on the way from {a} to {b} is not walkable");
            }
            a = b;
        }
    }

    public static float Length(Vector3 from, IReadOnlyList<Vector3> corners)
    {
        var total = 0f;
        var a = from;
        foreach (var b in corners)
        {
            total += Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            a = b;
        }
        return total;
    }
}
