using Deskrunner.Game;
using Deskrunner.Platform;

namespace Deskrunner;

/// <summary>The real game, as the launcher sees it.</summary>
internal sealed class DeskrunnerGame : IGame
{
    public void RegisterScenes(Engine engine) => GameSetup.RegisterScenes(engine);

    public StoreValueKind? KindOf(string key) => ProgressKeys.KindOf(key);

    public Type ConstantsType => typeof(GameConstants);

    public IReadOnlyDictionary<string, object?> DescribeLevel(Scene scene) => LevelReport.Of(scene);

    public void ResetForNewRun() => GameSetup.ResetForNewRun();

    public string SceneKind(Scene scene) =>
        scene.Name == SceneNames.GamePlay && GamePlayScene.Level == GamePlayLevel.Arena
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
            if (OutOfTown(scene.Find(PlayerCarPrefab.Name)) is { } car) return $"the car left the town, at {car}";
            if (OutOfTown(scene.Find(RobotPrefab.Name)) is { } robot) return $"the robot left the town, at {robot}";
        }
        var store = engine.Store;
        if (store.GetInt(ProgressKeys.Cash) < 0) return $"cash is {store.GetInt(ProgressKeys.Cash)}";
        var unlocked = store.GetInt(ProgressKeys.UnlockLevel, 1);
        if (unlocked < 1 || unlocked > LevelConstants.LevelCount + 1) return $"unlocklevel is {unlocked}";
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
        GamePlayScene.Level = arena ? GamePlayLevel.Arena : GamePlayLevel.Classroom;
        if (level is { } chosen) GameConstants.levelNo = chosen;
        // The level scene indexes its tables by the level number, so a direct start without --level plays level 1;
        // so does the car selection's Play.
        else if (scene is SceneNames.GamePlay or SceneNames.CarSelection &&
                 (GameConstants.levelNo < 1 || GameConstants.levelNo > LevelConstants.LevelCount)) GameConstants.levelNo = 1;
    }
}
