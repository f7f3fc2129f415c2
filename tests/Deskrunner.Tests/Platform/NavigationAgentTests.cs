/*
 * Drives navigation agents over a flat 40 m field and checks how they search, walk, stop and make
 * room for one another. Each test builds its field through NavigationField, adds agents (4 m/s and
 * 0.5 m in radius by default), sets a Destination and steps frames; searching and walking go on
 * only inside those steps. The grid has a budget of cell expansions per frame, so a path may come
 * many frames after it was asked for, and until then RemainingDistance is infinite.
 */
using System.Numerics;
using Deskrunner.Platform.Pathing;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class NavigationAgentTests
{
    // A wall from the field's west edge to x = 5, between z = 8 and z = -8.
    private static NavigationField WallField(int expansionsPerFrame = 3000) =>
        NavigationField.Build(s => NavigationField.Wall(s, new Vector3(-7.5f, 1, 0), new Vector3(25, 2, 1)), expansionsPerFrame: expansionsPerFrame);

    /// <summary>
    /// Straight across, North to South is 16 m. The wall grown by the 0.5 m walker radius blocks up
    /// to x = 5.5, so the shortest way round is about 2 * sqrt(5.5² + 8²) = 19.4 m.
    /// </summary>
    private static readonly Vector3 North = new(0, 0, 8);
    private static readonly Vector3 South = new(0, 0, -8);

    [Fact]
    public void RemainingDistanceIsInfiniteWhileThePathIsSearchedThenItsLengthAndTheAgentStopsWithinItsStoppingDistance()
    {
        // A budget this small spreads the search over frames.
        var field = WallField(expansionsPerFrame: 10);
        var agent = field.Agent(North);
        agent.StoppingDistance = 0.5f;
        agent.Destination = South;

        var frames = 0;
        while (!agent.HasPath)
        {
            Assert.True(agent.PathPending);
            Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
            Assert.Equal(North, agent.Transform.Position);
            field.Stepper.Step();
            Assert.True(++frames < 300, "no path found");
        }
        Assert.True(frames > 2, $"searched in {frames} frames");
        Assert.False(agent.PathPending);
        var expected = new List<Vector3>();
        Assert.True(field.Grid.FindPath(agent.Transform.Position, South, expected));
        Assert.Equal(NavigationField.Length(agent.Transform.Position, expected), agent.RemainingDistance, 2);
        // 19 lies between the 16 m straight line and the 19.4 m way round, so a path through the
        // wall fails here.
        Assert.True(agent.RemainingDistance > 19, $"{agent.RemainingDistance} m is through the wall");

        var facedTheWay = false;
        field.Stepper.RunUntil(() =>
        {
            Assert.True(field.Grid.IsWalkable(agent.Transform.Position), $"walked into an obstacle at {agent.Transform.Position}");
            // Facing is judged only above 1 m/s, because normalising a zero velocity gives NaN.
            // One frame within about 8 degrees of the way it moves (cosine 0.99) is enough to set
            // the flag.
            if (agent.Velocity.LengthSquared() > 1) facedTheWay |= Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.99f;
            return agent.RemainingDistance <= agent.StoppingDistance;
        }, 60 * 10);
        Assert.True(facedTheWay);
        var stoppedAt = agent.Transform.Position;
        field.Stepper.Step(30);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A frame at 4 m/s covers 0.067 m, so an agent that stops on its first frame within 0.5 m
        // is still at least 0.43 m away. The lower bound of 0.4 catches one that coasts on.
        Assert.InRange(Vector3.Distance(stoppedAt, South), 0.4f, 0.5f + 1e-3f);
    }

    [Fact]
    public void AnAgentHeldWhereItStandsLooksForAnotherWayOnceItHasMadeNoHeadwayForAMoment()
    {
        // A budget this small spreads the search over frames, so that a search shows as pending.
        var field = WallField(expansionsPerFrame: 10);
        var agent = field.Agent(North);
        agent.Destination = South;
        field.Stepper.RunUntil(() => agent.HasPath && !agent.PathPending, 300);
        field.Stepper.Step(10);
        var held = agent.Transform.Position;

        // Pinned, as its body is when pressed against a post the path's leg grazes.
        var frames = 0;
        while (!agent.PathPending)
        {
            // Putting the position back before each step undoes the headway of the last one, so
            // the agent keeps walking yet gets nowhere. PathPending turning true again marks the
            // new search.
            agent.Transform.Position = held;
            field.Stepper.Step();
            Assert.True(++frames < 60 * 3, "never looked for another way");
        }
        // Not at once (it may have got on a little before it was pinned), and not long after the time it is given.
        Assert.InRange(frames, 30, (int)(NavigationAgent.StuckSeconds * 60) + 30);
    }

    /// <summary>
    /// Even the longest stopping distance, 17.1 m, is less than the 19.4 m path, so in every case
    /// the agent has to walk before it arrives.
    /// </summary>
    [Theory]
    [InlineData(3.3f)]
    [InlineData(7.7f)]
    [InlineData(12.9f)]
    [InlineData(17.1f)]
    public void AnArrivedAgentStillReadsAsArrivedWhenItsDestinationMovesOnlyUpOrDown(float stopping)
    {
        // A car that turns into a robot on the spot: the destination drops from the car's middle to the robot's feet.
        var field = WallField();
        var agent = field.Agent(North);
        agent.StoppingDistance = stopping;
        var high = South with { Y = 0.44f };
        agent.Destination = high;
        field.Stepper.RunUntil(() => agent.RemainingDistance <= agent.StoppingDistance, 60 * 20);
        agent.Destination = South;
        field.Stepper.Step(30);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance, $"{agent.RemainingDistance} m left to stop at {stopping} m");
    }

    [Fact]
    public void ADestinationInsideAnObstacleIsReachedAtItsNearestWalkableCellWithOneSearch()
    {
        var field = NavigationField.Build(s => NavigationField.Wall(s, new Vector3(0, 1, 0), new Vector3(6, 2, 6)));
        var agent = field.Agent(new Vector3(0, 0, 10));
        agent.Destination = new Vector3(0.2f, 0, 1);
        // Four seconds at 4 m/s is 16 m, well over the 6.5 m or so to the block, so the agent has
        // long been standing. The single search counted below shows that standing there starts no
        // other.
        field.Stepper.StepSeconds(4);
        Assert.True(field.Grid.TryFindNearestWalkable(agent.Destination, out var nearest));
        Assert.True(Vector3.Distance(agent.Transform.Position, nearest) <= agent.StoppingDistance + 1e-3f, $"{agent.Transform.Position} is not by {nearest}");
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        Assert.Equal(1, field.Grid.SearchesStarted);
    }

    [Fact]
    public void AMovingDestinationIsFollowedWithOnlyAFewSearchesASecond()
    {
        var field = NavigationField.Build(s => NavigationField.Wall(s, new Vector3(0, 1, 0), new Vector3(8, 2, 2)));
        var agent = field.Agent(new Vector3(0, 0, 10));
        var target = new Vector3(-10, 0, -10);
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            target.X += 2f / 60;
            agent.Destination = target;
            field.Stepper.Step();
            Assert.True(field.Grid.IsWalkable(agent.Transform.Position));
        }
        field.Stepper.Step(90);
        Assert.True(Vector3.Distance(agent.Transform.Position, target) <= agent.StoppingDistance + 1e-3f, $"{agent.Transform.Position} is not at {target}");
        // The destination changes in each of 360 frames, yet four searches a second plus the first
        // make at most 6 * 4 + 1 = 25. The lower bound of three shows that the path was renewed at
        // all.
        Assert.InRange(field.Grid.SearchesStarted, 3, 6 * 4 + 1);
    }

    [Fact]
    public void TwoAgentsSentToOnePointByAWallSettleSideBySideNeverPushedIntoIt()
    {
        var field = NavigationField.Build(s => NavigationField.Wall(s, new Vector3(0, 1, 0), new Vector3(20, 2, 1)));
        // The grown wall blocks up to z = 1, only half a metre from this spot, and the agents need
        // 1 m between their centres. They cannot both stand on it, so one must yield along or away
        // from the wall.
        var spot = new Vector3(0.5f, 0, 1.5f);
        var a = field.Agent(new Vector3(-3, 0, 8));
        var b = field.Agent(new Vector3(3, 0, 8));
        a.Destination = spot;
        b.Destination = spot;
        for (var frame = 0; frame < 5 * 60; frame++)
        {
            field.Stepper.Step();
            Assert.True(field.Grid.IsWalkable(a.Transform.Position), $"a pushed into the wall at {a.Transform.Position}");
            Assert.True(field.Grid.IsWalkable(b.Transform.Position), $"b pushed into the wall at {b.Transform.Position}");
        }
        var (atA, atB) = (a.Transform.Position, b.Transform.Position);
        field.Stepper.Step(30);
        Assert.Equal((atA, atB), (a.Transform.Position, b.Transform.Position));
        Assert.True(Vector3.Distance(atA, atB) >= a.Radius + b.Radius - 0.02f, $"overlapping at {atA} and {atB}");
        Assert.True(Vector3.Distance(atA, spot) < 1.2f && Vector3.Distance(atB, spot) < 1.2f, $"{atA} and {atB} are not by {spot}");
    }

    [Fact]
    public void TwoAgentsStandingOnTopOfEachOtherByAWallPartWithoutEitherEnteringIt()
    {
        // The one nearer the wall would be pushed straight into it; only the other may give way.
        var field = NavigationField.Build(s => NavigationField.Wall(s, new Vector3(0, 1, 0), new Vector3(20, 2, 1)));
        // They start 0.5 m apart and need 1 m. Sharing the gap evenly would move the near one from
        // z = 1.1 to 0.85, past the blocked edge at z = 1. Neither has a destination, so idle
        // agents must part too.
        var near = field.Agent(new Vector3(0, 0, 1.1f));
        var far = field.Agent(new Vector3(0, 0, 1.6f));
        for (var frame = 0; frame < 60; frame++)
        {
            field.Stepper.Step();
            Assert.True(field.Grid.IsWalkable(near.Transform.Position), $"pushed into the wall at {near.Transform.Position}");
        }
        Assert.True(Vector3.Distance(near.Transform.Position, far.Transform.Position) >= 1 - 0.02f);
    }

    [Fact]
    public void AnUnreachableDestinationLeavesTheAgentStandingUntilItIsGivenAReachableOne()
    {
        var field = NavigationField.Build(s => NavigationField.Pen(s, new Vector3(10, 0, 10), inner: 4));
        var start = new Vector3(-10, 0, -10);
        var agent = field.Agent(start);
        // The pen has no gap, so the search must fail. The distance then has to stay infinite, or
        // a caller comparing it with StoppingDistance would take the agent as arrived.
        agent.Destination = new Vector3(10, 0, 10);
        for (var frame = 0; frame < 120; frame++)
        {
            field.Stepper.Step();
            Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
            Assert.Equal(start, agent.Transform.Position);
        }
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);

        agent.Destination = new Vector3(-10, 0, 5);
        field.Stepper.Step(30);
        Assert.True(agent.HasPath);
        Assert.True(agent.Transform.Position.Z > start.Z + 1);
    }

    [Fact]
    public void ManyAgentsAskingAtOnceAreServedOverSeveralFramesWithinTheBudget()
    {
        var field = WallField(expansionsPerFrame: 150);
        var agents = new List<NavigationAgent>();
        for (var i = 0; i < 12; i++)
        {
            var agent = field.Agent(new Vector3(-16 + 2.5f * i, 0, 8 + i % 3));
            agent.Destination = South;
            agents.Add(agent);
        }
        // The 150 expansions are for all twelve agents together, so one frame may serve two at
        // most; the others wait their turn and must have a path within 120 more frames.
        field.Stepper.Step();
        Assert.True(agents.Count(a => a.HasPath) <= 2, $"{agents.Count(a => a.HasPath)} searched in one frame");
        field.Stepper.RunUntil(() => agents.All(a => a.HasPath), 120);
    }

    [Fact]
    public void AHiddenAgentWaitsAndADestroyedOneLeavesNoRequestBehind()
    {
        var field = WallField(expansionsPerFrame: 10);
        var hidden = field.Agent(North);
        hidden.Destination = South;
        hidden.GameObject.SetActive(false);
        field.Stepper.Step(60);
        Assert.False(hidden.HasPath);
        Assert.Equal(North, hidden.Transform.Position);
        Assert.Equal(0, field.Grid.QueuedRequests);

        var doomed = field.Agent(North);
        var waiting = field.Agent(North + new Vector3(2, 0, 0));
        doomed.Destination = South;
        waiting.Destination = South;
        field.Stepper.Step();
        Assert.True(doomed.PathPending && !doomed.HasPath);
        // Destroying takes effect at the end of a frame, hence the step before the grid's list is
        // checked. The request is still pending here and must not hold up the other agent's.
        field.Scene.Destroy(doomed.GameObject);
        field.Stepper.Step();
        Assert.DoesNotContain(doomed, field.Grid.Agents);
        field.Stepper.RunUntil(() => waiting.HasPath, 300);
        Assert.Equal(0, field.Grid.QueuedRequests);

        // No destination is set again: the one given before the agent was hidden still counts once
        // it is shown.
        hidden.GameObject.SetActive(true);
        field.Stepper.RunUntil(() => hidden.HasPath, 300);
        field.Stepper.Step(10);
        Assert.NotEqual(North, hidden.Transform.Position);
    }

    [Fact]
    public void AgentsChasingAMovingPointAllocateNothingFrameToFrame()
    {
        var field = NavigationField.Build(s => NavigationField.Wall(s, new Vector3(0, 1, 0), new Vector3(6, 2, 6)));
        var agents = new NavigationAgent[6];
        for (var i = 0; i < agents.Length; i++) agents[i] = field.Agent(new Vector3(-15 + 6 * i, 0, 15), speed: 3 + i * 0.5f);
        var frame = 0;
        // The target moves 0.01 radians a frame on a 10 m circle, which is 6 m/s, faster than the
        // quickest agent at 5.5 m/s. The frame count lives outside the lambda, so each stretch
        // carries on round the circle.
        var stretch = () =>
        {
            for (var i = 0; i < 120; i++)
            {
                // Round and round the block, so paths keep changing.
                var angle = ++frame * 0.01f;
                var target = new Vector3(10 * MathF.Cos(angle), 0, 10 * MathF.Sin(angle));
                for (var a = 0; a < agents.Length; a++) agents[a].Destination = target;
                field.Stepper.Step();
            }
        };
        // Two stretches run unmeasured, so that buffers can grow to their working size before
        // allocations are counted.
        stretch();
        stretch();
        SteadyAllocation.AssertNone(stretch, "Agents chasing a point");
        Assert.True(field.Grid.SearchesStarted > 20);
    }
}
