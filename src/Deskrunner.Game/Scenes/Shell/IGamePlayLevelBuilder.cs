using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Shell;

/// <summary>
/// Builds one kind of GamePlay level into the shared shell. The shell calls the steps in this order, between its
/// own, so that objects are made in the same order whatever the level.
/// </summary>
internal interface IGamePlayLevelBuilder
{
    /// <summary>What the "?" guide says of this kind of level.</summary>
    LevelGuide Guide { get; }

    /// <summary>The level's place and the camera that shows it; first, before the level controller exists.</summary>
    Camera BuildWorld(Scene scene);

    /// <summary>What the level controller holds of this level (skies, per-level objects).</summary>
    void BuildLevelData(GamePlayShell shell);

    /// <summary>The level's own parts of the HUD, inside <see cref="GamePlayShell.Hud"/>.</summary>
    void BuildHud(GamePlayShell shell);

    /// <summary>The level's actors, last, once every dialog they refer to exists.</summary>
    void BuildLevel(GamePlayShell shell);
}
