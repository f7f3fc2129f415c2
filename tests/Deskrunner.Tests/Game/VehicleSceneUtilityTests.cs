/*
 * Steps small scenes through time and checks what three kinds of component do: a gate that counts
 * the player who has passed it, a marker that hides its renderer, and a particle effect whose
 * force depends on what stands in its trigger box. Both gate tests build their level through
 * GateAndDriver, and every moving body keeps a constant speed, so distance over speed tells where
 * it is at each check. The bump count is static state in GameConstants, so the checks for 0 need
 * it to be 0 once the level has started.
 */
using System.Numerics;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Tests.Platform;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The vehicle mode's small scene components: bump gates, waypoint markers, pressed particles.</summary>
public sealed class VehicleSceneUtilityTests
{
    // A gate across the road at x = 0 and something driving through it along x, in a running GamePlay level.
    private static (Classroom Room, GameObject Gate, GameObject Driver) GateAndDriver(string driverTag)
    {
        var room = Classroom.Start(1);
        var scene = room.Game.Scene;
        var gate = PhysicsBuild.Box(scene, "BumpGate", new Vector3(0, 1, 20), new Vector3(1, 2, 4), trigger: true);
        gate.AddComponent<bumpCount>();
        var driver = PhysicsBuild.Student(scene, "Driver", new Vector3(-4, 0, 20));
        driver.Tag = driverTag;
        // From x = -4 at 4 m/s the driver's centre reaches the middle of the gate after 1 s and is
        // at x = 6 after 2.5 s.
        driver.AddComponent<ConstantMover>().Velocity = new Vector3(4, 0, 0);
        // Lends the count a label the level already has, so that there is a text to read the "1"
        // back from.
        room.GamePlay.bumpCount_Text = room.GamePlay.currentLevel_Text;
        return (room, gate, driver);
    }

    [Fact]
    public void APlayerPassingAGateCountsOnceOnLeavingShowsTheCountAndRemovesTheGateButPassesNothing()
    {
        var (room, gate, _) = GateAndDriver("Player");
        room.Game.StepSeconds(1f); // inside the gate
        Assert.Equal(0, GameConstants.bumps);
        room.Game.StepSeconds(1.5f); // out the other side
        Assert.Equal(1, GameConstants.bumps);
        Assert.Equal("1", room.GamePlay.bumpCount_Text!.Text);
        Assert.False(gate.ActiveSelf);
        // Waits on, so that a level completion that only follows some time after the count would
        // show too.
        room.Game.StepSeconds(2.1f);
        Assert.False(GameConstants.levelComplete);
    }

    [Fact]
    public void SomethingElsePassingAGateCountsNothing()
    {
        var (room, gate, _) = GateAndDriver("trafficCar");
        // The tag is what differs from the player's case: this driver also goes right through,
        // ending at x = 8.
        room.Game.StepSeconds(3f);
        Assert.Equal(0, GameConstants.bumps);
        Assert.True(gate.ActiveSelf);
    }

    [Fact]
    public void AWaypointMarkerIsNotDrawnInPlay()
    {
        var f = new FrameStepper().WithScene("t", s =>
        {
            var marker = s.CreateObject("Waypoint 1");
            marker.AddComponent<MeshRenderer>();
            marker.AddComponent<Waypoint>();
        }).Load("t");
        f.Step();
        Assert.False(f.Scene.Find("Waypoint 1")!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void ParticlesArePressedDownWhileSomethingStandsInThemAndLetGoAfter()
    {
        var f = new FrameStepper().WithScene("t", s =>
        {
            var water = PhysicsBuild.Box(s, "fireWater", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            water.AddComponent<ParticleEffect>();
            water.AddComponent<ParticalsCollion>();
            var car = PhysicsBuild.Student(s, "car", new Vector3(-3, 0, 0));
            car.AddComponent<ConstantMover>().Velocity = new Vector3(3, 0, 0);
        }).Load("t");
        var effect = f.Scene.Find("fireWater")!.GetComponent<ParticleEffect>()!;
        // From x = -3 at 3 m/s the car is at 0.6, inside the box that ends at x = 1; two seconds
        // later it is at 6.6, well out of it.
        f.StepSeconds(1.2f);
        Assert.Equal(ParticalsCollion.PressedForce, effect.ConstantForce);
        f.StepSeconds(2f);
        Assert.Equal(ParticalsCollion.FreeForce, effect.ConstantForce);
    }
}
