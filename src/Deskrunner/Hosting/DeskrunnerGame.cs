using Deskrunner.Game;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Runtime;

namespace Deskrunner.Hosting;

/// <summary>The real game, as the launcher sees it.</summary>
internal sealed class DeskrunnerGame : IGame
{
    /// <summary>The health the car and the robot share when whole.</summary>
    public const float MaxHealth = GamePlayScript.MaxHealth;

    private readonly GameScreens _screens = new();
    private Scene? _level;
    private GamePlayScript? _controller;
    private int _hitsWere;
    private int _counterWas;

    public void RegisterScenes(Engine engine) => GameSetup.RegisterScenes(engine);

    public StoreValueKind? KindOf(string key) => ProgressKeys.KindOf(key);

    public Type ConstantsType => typeof(GameConstants);

    public IReadOnlyDictionary<string, object?> DescribeLevel(Scene scene) => LevelReport.Of(scene);

    public void ResetForNewRun()
    {
        GameSetup.ResetForNewRun();
        _screens.Reset();
        _level = null;
    }

    public IReadOnlyList<string> ScreenNames => GameScreens.All;

    public void NoteScreens(Engine engine, ISet<string> seen) => _screens.Note(engine, seen);

    public string SceneKind(Scene scene) =>
        scene.Name == SceneNames.GamePlay && LevelChoice.Kind == GamePlayLevel.Arena
            ? $"{scene.Name} (town, level {GameConstants.levelNo})"
            : scene.Name;

    public string? RuleBroken(Engine engine)
    {
        var scene = engine.ActiveScene;
        var level = GameConstants.levelNo;
        // The level tables are read with the level number while a level is played; a pass raises it (to 11 after
        // the last level) and the way to the main menu sets it to 0 while the scene leaves.
        var highest = GameConstants.levelComplete ? LevelConstants.LevelCount + 1 : LevelConstants.LevelCount;
        if (scene.Name == SceneNames.GamePlay && !scene.IsLeaving && (level < 1 || level > highest))
            return $"level number {level} while a level is played";
        if (GameConstants.caught && GameConstants.levelComplete) return "a caught student passed the level";
        if (scene.Name == SceneNames.GamePlay)
        {
            // The player's car and robot stay inside the town's walls and on its ground, whatever they are driven
            // or walked into.
            if (OutOfTown(scene.Find(ObjectNames.PlayerCar)) is { } car) return $"the car left the town, at {car}";
            if (OutOfTown(scene.Find(ObjectNames.Robot)) is { } robot) return $"the robot left the town, at {robot}";
            if (LevelRuleBroken(scene) is { } broken) return broken;
        }
        var store = engine.Store;
        if (store.GetInt(ProgressKeys.Cash) < 0) return $"cash is {store.GetInt(ProgressKeys.Cash)}";
        var unlocked = store.GetInt(ProgressKeys.UnlockLevel, 1);
        if (unlocked < 1 || unlocked > LevelConstants.LevelCount + 1) return $"unlocklevel is {unlocked}";
        return null;
    }

    // Health within its bounds, and hits that only ever add up within a level: a new level (a restart, the next
    // one) starts from none.
    private string? LevelRuleBroken(Scene scene)
    {
        if (scene != _level)
        {
            _level = scene;
            _controller = scene.FindWithTag("gamePlayScript")?.GetComponent<GamePlayScript>();
            _hitsWere = 0;
            _counterWas = 0;
        }
        if (_controller == null) return null;
        var health = _controller.currentHealth;
        if (!(health <= MaxHealth)) return $"health is {health}, above its maximum of {MaxHealth}";
        var hits = _controller.CurrentHits;
        // The count for everyone to read is cleared with the rest of the level's state on the way out.
        var counter = GameConstants.hitCount;
        if (hits < _hitsWere) return $"the level's hits went down from {_hitsWere} to {hits}";
        if (!scene.IsLeaving)
        {
            if (counter < _counterWas) return $"the hit count went down from {_counterWas} to {counter} within a level";
            if (counter != hits) return $"the hit count is {counter} while the level counted {hits}";
        }
        _hitsWere = hits;
        _counterWas = counter;
        return null;
    }

    private static System.Numerics.Vector3? OutOfTown(GameObject? form)
    {
        if (form is not { IsDestroyed: false, ActiveInHierarchy: true }) return null;
        var at = form.Transform.Position;
        var edge = ArenaLayout.WallDistance + 2;
        var outside = MathF.Abs(at.X) > edge || MathF.Abs(at.Z) > edge || at.Y < -1 || !float.IsFinite(at.X + at.Y + at.Z);
        return outside ? at : null;
    }

    public void PrepareFirstScene(string scene, int? level, bool arena)
    {
        LevelChoice.Kind = arena ? GamePlayLevel.Arena : GamePlayLevel.Classroom;
        if (level is { } chosen) GameConstants.levelNo = chosen;
        // The level scene indexes its tables by the level number, so a direct start without --level plays level 1;
        // so does the car selection's Play.
        else if (scene is SceneNames.GamePlay or SceneNames.CarSelection &&
                 (GameConstants.levelNo < 1 || GameConstants.levelNo > LevelConstants.LevelCount)) GameConstants.levelNo = 1;
    }
}
