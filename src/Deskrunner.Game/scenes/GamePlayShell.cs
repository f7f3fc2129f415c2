using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>What the shared part of GamePlay made, for the level builder to wire its level into.</summary>
internal sealed class GamePlayShell(Scene scene, int level, Camera camera, SoundManagerScript sounds,
    GamePlayScript gamePlay, GameOverScript results)
{
    public Scene Scene { get; } = scene;

    /// <summary>The level number being played, 1 to 10.</summary>
    public int Level { get; } = level;

    public Camera Camera { get; } = camera;
    public SoundManagerScript Sounds { get; } = sounds;
    public GamePlayScript GamePlay { get; } = gamePlay;
    public GameOverScript Results { get; } = results;

    /// <summary>The HUD's root, once it is built.</summary>
    public GameObject? Hud { get; set; }
}
