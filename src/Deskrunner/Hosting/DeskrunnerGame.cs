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

    public void PrepareFirstScene(string scene, int? level)
    {
        if (level is { } chosen) GameConstants.levelNo = chosen;
        // The level scene indexes its tables by the level number, so a direct start without --level plays level 1.
        else if (scene == SceneNames.GamePlay && (GameConstants.levelNo < 1 || GameConstants.levelNo > LevelConstants.LevelCount)) GameConstants.levelNo = 1;
    }
}
