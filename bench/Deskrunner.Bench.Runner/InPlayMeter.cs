using Deskrunner.Game.Classroom;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// Watches a level frame by frame, outside the timed span: which frames the level's clock ran in, the game seconds it
/// counted, and what moved in the town meanwhile (traffic cars on the road, enemies, shells fired). Speed is judged on
/// this clock rather than on frames, since a level that is over, paused or crashed keeps running frames with its clock
/// stopped.
/// </summary>
internal sealed class InPlayMeter
{
    private readonly Engine _engine;
    private readonly bool[] _running;
    private Scene? _scene;
    private Countdown? _clock;
    private TrafficSpawner? _traffic;
    private float _last = float.NaN;
    private long _carSamples;
    private long _carsSeen;

    public InPlayMeter(Engine engine, int capacity = 90_000)
    {
        _engine = engine;
        _running = new bool[capacity];
    }

    /// <summary>Game seconds the level's clock counted.</summary>
    public double ClockSeconds { get; private set; }

    public int FramesInPlay { get; private set; }

    /// <summary>Traffic cars on the road (not wrecked and waiting), averaged over the frames in play.</summary>
    public double MeanCarsAlive => _carSamples == 0 ? 0 : _carsSeen / (double)_carSamples;

    public bool Ran(int frame) => _running[frame];

    /// <summary>Called after frame <paramref name="frame"/>: did the clock move in it.</summary>
    public void After(int frame)
    {
        if (!ReferenceEquals(_engine.ActiveScene, _scene))
        {
            _scene = _engine.ActiveScene;
            _clock = null;
            _traffic = null;
            _scene.Walk(go =>
            {
                _clock ??= go.GetComponent<Countdown>();
                _traffic ??= go.GetComponent<TrafficSpawner>();
            });
            _last = float.NaN;
        }
        if (_clock == null) return;
        var now = _clock.timeLeft;
        // A hit adds time, so any change counts as the clock running; its seconds are the frame's game time.
        var ran = !float.IsNaN(_last) && now != _last && !_clock.stop && !GameConstants.isGameOver;
        _last = now;
        if (!ran) return;
        _running[frame] = true;
        FramesInPlay++;
        ClockSeconds += _engine.Time.DeltaTime;
        if (_traffic == null) return;
        _carSamples++;
        foreach (var car in _traffic.Cars)
            if (!car.IsDestroyed && car.ActiveSelf) _carsSeen++;
    }

    /// <summary>The enemies in the active scene and the shells they fired.</summary>
    public (int Enemies, int Shells) EnemyShells()
    {
        int enemies = 0, shells = 0;
        _engine.ActiveScene.Walk(go =>
        {
            if (go.GetComponent<NavMeshEnemyScript>() is not { } enemy) return;
            enemies++;
            shells += enemy.weaponLauncher?.Shots ?? 0;
        });
        return (enemies, shells);
    }
}
