using Deskrunner.Game;
using Deskrunner.Platform;

namespace Deskrunner;

/// <summary>The real game, as the launcher sees it.</summary>
internal sealed class DeskrunnerGame : IGame
{
    public void RegisterScenes(Engine engine) => GameSetup.RegisterScenes(engine);

    public StoreValueKind? KindOf(string key) => ProgressKeys.KindOf(key);

    public Type ConstantsType => typeof(GameConstants);

    public void SetLevel(int level) => GameConstants.levelNo = level;
}
