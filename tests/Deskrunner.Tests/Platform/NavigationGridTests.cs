using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class NavigationGridTests
{
    // A long wall turned 45 degrees through the middle, a square block, a sphere, and pieces that must not block:
    // a kerb, a beam overhead, a trigger volume and a body that moves. Walkers are 1 m in radius.
    private static NavigationField Yard() => NavigationField.Build(s =>
    {
        NavigationField.Wall(s, new Vector3(0, 1, 0), new Vector3(10, 2, 1), yawDegrees: 45);
        NavigationField.Wall(s, new Vector3(0, 1, 12), new Vector3(4, 2, 4));
        var ball = s.CreateObject("Ball");
        ball.Transform.Position = new Vector3(12, 0.5f, 0);
        ball.AddComponent<SphereCollider>().Radius = 1;
        NavigationField.Wall(s, new Vector3(12, 0.08f, 12), new Vector3(4, 0.16f, 4));
        NavigationField.Wall(s, new Vector3(-12, 3, 12), new Vector3(4, 0.4f, 4));
        NavigationField.Wall(s, new Vector3(12, 1, -12), new Vector3(4, 2, 4)).GetComponent<BoxCollider>()!.IsTrigger = true;
        NavigationField.Wall(s, new Vector3(-12, 1, -12), new Vector3(4, 2, 4)).AddComponent<Rigidbody>();
    }, agentRadius: 1);

    [Theory]
    [InlineData(2.5f, -2.5f, false)] // on the turned wall
    [InlineData(3.5f, 3.5f, true)] // inside the turned wall's square bounds, yet far from it
    [InlineData(-3.5f, -3.5f, true)]
    [InlineData(0.5f, 12.5f, false)] // in the block
    [InlineData(2.5f, 12.5f, false)] // half a metre off its face: within a walker's radius
    [InlineData(3.5f, 12.5f, true)]
    [InlineData(12.5f, 0.5f, false)] // in the sphere
    [InlineData(14.5f, 0.5f, true)]
    [InlineData(12.5f, 12.5f, true)] // a kerb is stepped onto
    [InlineData(-11.5f, 12.5f, true)] // a beam overhead is walked under
    [InlineData(12.5f, -12.5f, true)] // a trigger is no obstacle
    [InlineData(-11.5f, -12.5f, true)] // nor is a body, which moves
    [InlineData(-18.5f, -18.5f, true)] // the ground itself
    public void StillSolidCollidersBlockTheirFootprintGrownByTheWalkersRadius(float x, float z, bool walkable)
    {
        var grid = Yard().Grid;
        Assert.True(grid.IsBaked);
        Assert.Equal((40, 40), (grid.Width, grid.Depth));
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(x, 0, z)));
    }

    [Theory]
    [InlineData(4.2f, 12.5f, 4.5f, 12.5f)] // walkable: its own cell
    [InlineData(0.2f, 11f, 0.5f, 8.5f)] // inside the block: out by the nearest face
    [InlineData(5.2f, -30f, 5.5f, -19.5f)] // off the grid: the nearest cell on its edge
    public void TheNearestWalkableCellOfAPoint(float x, float z, float nearestX, float nearestZ)
    {
        var grid = Yard().Grid;
        Assert.True(grid.TryFindNearestWalkable(new Vector3(x, 0, z), out var nearest));
        Assert.Equal(new Vector3(nearestX, 0, nearestZ), nearest);
    }

    [Fact]
    public void AGridWithNoWalkableCellFindsNoNearestOneAndNoPath()
    {
        var field = NavigationField.Build(s => NavigationField.Wall(s, new Vector3(0, 1, 0), new Vector3(50, 2, 50)));
        Assert.False(field.Grid.TryFindNearestWalkable(Vector3.Zero, out _));
        Assert.False(field.Grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new List<Vector3>()));
    }

    [Fact]
    public void APathAroundAWallGoesByItsEndInAFewCornersOnWalkableGroundOnly()
    {
        // The wall runs from the field's west edge to x = 5; the way round is past its east end.
        var field = NavigationField.Build(s => NavigationField.Wall(s, new Vector3(-7.5f, 1, 0), new Vector3(25, 2, 1)));
        var grid = field.Grid;
        var from = new Vector3(0, 0, 8);
        var to = new Vector3(0, 0, -8);
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(from, to, corners));
        Assert.Equal(to, corners[^1]);
        Assert.InRange(corners.Count, 2, 4);
        NavigationField.AssertOnWalkableGround(grid, from, corners);
        // As long as the way by the wall's end (the first walkable cells past it), never longer.
        var byTheEnd = Vector3.Distance(from, new Vector3(5.5f, 0, 0)) + Vector3.Distance(new Vector3(5.5f, 0, 0), to);
        Assert.InRange(NavigationField.Length(from, corners), byTheEnd - 0.5f, byTheEnd + 0.5f);
    }

    [Fact]
    public void NoPathOrSightLineSqueezesDiagonallyBetweenTwoBlockedCells()
    {
        // A 2 by 2 grid with the north-west and south-east cells blocked: the other two touch only at a corner.
        var field = NavigationField.Build(s =>
        {
            NavigationField.Wall(s, new Vector3(-0.5f, 1, 0.5f), new Vector3(0.2f, 2, 0.2f));
            NavigationField.Wall(s, new Vector3(0.5f, 1, -0.5f), new Vector3(0.2f, 2, 0.2f));
        }, agentRadius: 0, size: 2);
        var grid = field.Grid;
        var a = new Vector3(-0.5f, 0, -0.5f);
        var b = new Vector3(0.5f, 0, 0.5f);
        Assert.True(grid.IsWalkable(a) && grid.IsWalkable(b));
        Assert.False(grid.IsWalkable(new Vector3(-0.5f, 0, 0.5f)));

        Assert.False(grid.IsClear(a, b));
        Assert.False(grid.FindPath(a, b, new List<Vector3>()));
    }

    [Fact]
    public void MovingAColliderCountsAtTheNextBakeAndChangingTheGridsSettingsRebakesOnUse()
    {
        GameObject block = null!;
        var field = NavigationField.Build(s => block = NavigationField.Wall(s, new Vector3(0.5f, 1, 0.5f), new Vector3(2, 2, 2)));
        var grid = field.Grid;
        var spot = new Vector3(10.5f, 0, 0.5f);
        block.Transform.Position = spot;
        Assert.True(grid.IsWalkable(spot));
        grid.Bake();
        Assert.False(grid.IsWalkable(spot));

        grid.CellSize = 0.5f;
        Assert.False(grid.IsBaked);
        Assert.False(grid.IsWalkable(spot));
        Assert.Equal(80, grid.Width);
    }
}
