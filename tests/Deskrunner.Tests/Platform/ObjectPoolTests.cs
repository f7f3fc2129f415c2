/*
 * Checks that an object pool hands the same objects out again, that physics notices them come and
 * go, and that a warm pool allocates nothing. Range builds a scene with a target box and a pool
 * whose Template makes projectiles; the tests then take, step and return them. Contacts and
 * delayed returns take effect only as frames are stepped.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Pooling;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Objects used again instead of made anew: a stand-in projectile with a body, a trigger shape and state.</summary>
public sealed class ObjectPoolTests
{
    /// <summary>
    /// Counts the calls of its hooks. Awakes tells reuse from creation: a projectile taken twice
    /// must have woken only once.
    /// </summary>
    private sealed class Shot : Component, IPooled
    {
        public int Taken;
        public int Returned;
        public int Awakes;

        protected internal override void Awake() => Awakes++;

        public void OnTakenFromPool() => Taken++;

        public void OnReturnedToPool() => Returned++;
    }

    private static GameObject Projectile(Scene s)
    {
        var go = s.CreateObject("Shot");
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        go.AddComponent<Rigidbody>();
        go.AddComponent<Shot>();
        return go;
    }

    private static (FrameStepper Stepper, ObjectPool Pool, GameObject Target) Range()
    {
        ObjectPool pool = null!;
        GameObject target = null!;
        var stepper = new FrameStepper().WithScene("s", s =>
        {
            target = PhysicsBuild.Box(s, "Target", new Vector3(0, 0, -5), Vector3.One);
            pool = s.CreateObject("Shots").AddComponent<ObjectPool>();
            pool.Template = Projectile;
        }).Load("s");
        stepper.Step();
        return (stepper, pool, target);
    }

    [Fact]
    public void AReturnedObjectComesBackOnTheNextTakeWithItsBodyStillInPlay()
    {
        var (stepper, pool, target) = Range();
        var first = pool.Take(new Vector3(0, 0, -5), Quaternion.Identity);
        stepper.Step(2);
        Assert.Equal(["enter:Shot"], target.Recorder().Events);

        // Returning hides the projectile, and the target must get an exit for it, so that the next
        // take at the same spot raises a fresh enter.
        pool.Return(first);
        stepper.Step(2);
        Assert.False(first.ActiveSelf);
        Assert.Equal(["enter:Shot", "exit:Shot"], target.Recorder().Events);

        var again = pool.Take(new Vector3(0, 0, -5), Quaternion.Identity);
        stepper.Step(2);
        Assert.Same(first, again);
        Assert.Equal(["enter:Shot", "exit:Shot", "enter:Shot"], target.Recorder().Events);
        var shot = again.GetComponent<Shot>()!;
        Assert.Equal((2, 1, 1), (shot.Taken, shot.Returned, shot.Awakes));
        Assert.Equal((0, 1), (pool.SpareCount, pool.LiveCount));
    }

    [Fact]
    public void AReturnAfterADelayCountsScaledTimeAndAnObjectReturnedTwiceIsSpareOnce()
    {
        var (stepper, pool, _) = Range();
        var shot = pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.Return(shot, 1);
        stepper.Engine.Time.TimeScale = 0;
        stepper.Step(120);
        Assert.True(shot.ActiveSelf);
        stepper.Engine.Time.TimeScale = 1;
        // One second is 60 frames at normal scale, with one to spare. The 120 frozen frames before
        // it must have counted for nothing.
        stepper.Step(61);
        Assert.False(shot.ActiveSelf);
        pool.Return(shot);
        Assert.Equal(1, pool.SpareCount);
    }

    [Fact]
    public void TakingAndReturningAllocatesNothingOnceThePoolIsWarm()
    {
        var (stepper, pool, _) = Range();
        pool.Prewarm(8);
        var taken = new GameObject[8];
        // Three unmeasured rounds let the buffers reach their full size. A return after 0.1 s is
        // due in six frames, so ten frames bring all eight back before the next round takes them.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < taken.Length; i++) taken[i] = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
            stepper.Step();
            for (var i = 0; i < taken.Length; i++) pool.Return(taken[i], 0.1f);
            stepper.Step(10);
        }
        // The counter covers this thread only, and the limit is zero bytes over 20 rounds, so a
        // single small allocation in a take, a return or a frame fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < taken.Length; i++) taken[i] = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
            stepper.Step();
            for (var i = 0; i < taken.Length; i++) pool.Return(taken[i], 0.1f);
            stepper.Step(10);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Eight spares also show that no ninth projectile was made.
        Assert.Equal(8, pool.SpareCount);
    }
}
