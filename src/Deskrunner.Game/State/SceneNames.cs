/*
 * Gives scene names as constants, so a misspelt one fails to compile.
 */
namespace Deskrunner.Game.State;

public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string CarSelection = "CarSelection";
}
