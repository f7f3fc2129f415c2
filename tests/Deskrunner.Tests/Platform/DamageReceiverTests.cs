/*
 * Checks how a DamageReceiver turns hits into exactly one death and what becomes of its object
 * afterwards. The first test calls ApplyDamage directly and counts the events, sounds and
 * particles that result; the second delivers the damage through shots on a FiringRange; the third
 * lets an ObjectPool keep the dead object and hand it out again. Death is immediate, but
 * destruction waits for the next frame step, so the order of hits, steps and assertions matters.
 */
using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class DamageReceiverTests
{
    private static readonly ParticleSettings Blast = new() { Kind = ParticleKind.Smoke, Duration = 2 };

    /// <summary>
    /// Each row must add up to at least the receiver's 100 points, and killingHit counts calls from
    /// 1, including those that take nothing.
    /// </summary>
    [Theory]
    [InlineData("1x100", 100)]
    [InlineData("60 39 1", 3)]
    [InlineData("250", 1)]
    [InlineData("0 -5 99 1", 4)] // nothing taken, nothing heard, for 0 or less
    public void AReceiverDiesAtExactlyTheHitThatTakesItsLastPointAndOnlyOnce(string hits, int killingHit)
    {
        var game = new FrameStepper().WithScene("s", _ => { }).Load("s");
        var target = game.Scene.CreateObject("Target");
        target.AddComponent<AudioSource>();
        var receiver = target.AddComponent<DamageReceiver>();
        receiver.HitSound = FiringRange.Ouch;
        receiver.DeathParticles = Blast;
        var deaths = new List<int>();
        var taken = new List<int>();
        var calls = 0;
        // Stores the number of the call that killed. Since calls goes up before ApplyDamage, "60
        // 39 1" gives 3, and a second death would add a second entry.
        receiver.Died += r => deaths.Add(calls);
        receiver.Damaged += (_, amount) => taken.Add(amount);

        foreach (var amount in Amounts(hits))
        {
            Assert.False(receiver.IsDead);
            calls++;
            receiver.ApplyDamage(amount);
        }
        // Hits on a dead receiver must leave deaths, taken and the sound count unchanged.
        for (var i = 0; i < 3; i++) receiver.ApplyDamage(50);

        Assert.Equal([killingHit], deaths);
        Assert.Equal(0, receiver.HitPoints);
        Assert.True(receiver.IsDead);
        // Damaged reports the points really lost, not the amount asked for: a single hit of 250 is
        // reported as 100.
        Assert.Equal(100, taken.Sum());
        Assert.Equal(taken.Count, game.Audio.Lines().Count(l => l == "Target: once ouch"));
        var blast = Assert.Single(game.Scene.Roots, r => r.Name == "Effect Smoke" && r.ActiveSelf);
        Assert.False(target.IsDestroyed);
        game.Step();
        Assert.True(target.IsDestroyed);
        Assert.True(blast.ActiveSelf);
        // The particles last 2 seconds and outlive the target, then go inactive.
        game.StepSeconds(2.1f);
        Assert.False(blast.ActiveSelf);
    }

    /// <summary>
    /// Expands "1x100" into a hundred hits of 1; a plain number is one hit.
    /// </summary>
    private static IEnumerable<int> Amounts(string hits) => hits.Split(' ').SelectMany(h =>
        h.Contains('x') ? Enumerable.Repeat(int.Parse(h.Split('x')[0]), int.Parse(h.Split('x')[1])) : [int.Parse(h)]);

    [Fact]
    public void AVolleyKillsOnceAndTheShotsAfterTheDeathFlyThroughWhereItStood()
    {
        var gun = FiringRange.Gun(damage: 10);
        var range = FiringRange.Build(gun);
        var target = range.Wall("Target", -5);
        var back = range.Wall("Back", -9, hitPoints: 1000);
        var receiver = target.GetComponent<DamageReceiver>()!;
        receiver.DeathEffect = Blast.Template;
        var deaths = 0;
        receiver.Died += _ => deaths++;

        // Twelve in one step: the tenth kills, the last two strike the dying target for nothing.
        for (var i = 0; i < 12; i++) range.Launcher.Shoot();
        range.Game.Step(30);
        // All twelve shots touch the target because it still stands during the step in which it
        // dies.
        Assert.Equal(Enumerable.Repeat("Target", 12), range.Contacts);
        Assert.Equal((1, 0, true), (deaths, receiver.HitPoints, target.IsDestroyed));

        for (var i = 0; i < 5; i++)
        {
            range.Launcher.Shoot();
            range.Game.Step(10);
        }
        range.Game.Step(60);
        Assert.Equal(5, range.Contacts.Count(c => c == "Back"));
        // Five shots of 10 take the back wall from 1000 to 950.
        Assert.Equal((1, 950), (deaths, FiringRange.HitPoints(back)));
        Assert.Equal((0, 0), range.Live(gun));
    }

    [Fact]
    public void AReceiverKeptByThePoolOnDeathComesBackWholeAndCanDieAgain()
    {
        var game = new FrameStepper().WithScene("s", _ => { }).Load("s");
        var pool = game.Scene.CreateObject("Enemies").AddComponent<ObjectPool>();
        pool.Template = s =>
        {
            var enemy = s.CreateObject("Enemy");
            var receiver = enemy.AddComponent<DamageReceiver>();
            receiver.MaxHitPoints = 30;
            // The object must survive its death for the pool to reuse it; the Died handler is what
            // returns it.
            receiver.DestroyOnDeath = false;
            receiver.Died += r => pool.Return(r.GameObject);
            return enemy;
        };
        var first = pool.Take(Vector3.Zero, Quaternion.Identity).GetComponent<DamageReceiver>()!;
        first.ApplyDamage(30);
        game.Step();
        Assert.Equal((true, false, false), (first.IsDead, first.GameObject.ActiveSelf, first.GameObject.IsDestroyed));

        var again = pool.Take(Vector3.Zero, Quaternion.Identity).GetComponent<DamageReceiver>()!;
        Assert.Same(first, again);
        // Taking it again clears the death and refills to the template's 30 points.
        Assert.Equal((false, 30), (again.IsDead, again.HitPoints));
        again.ApplyDamage(30);
        Assert.True(again.IsDead);
    }
}
