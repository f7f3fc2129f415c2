using Deskrunner.Hosting;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;

namespace Deskrunner.Runtime;

/// <summary>
/// What the launcher needs from a game: its scenes, the kinds of its saved values, and its class-wide state. The
/// real game is <see cref="DeskrunnerGame"/>; tests hand in small games of their own.
/// </summary>
internal interface IGame
{
    /// <summary>Registers every scene by name on <paramref name="engine"/>.</summary>
    void RegisterScenes(Engine engine);

    /// <summary>The kind a saved key must hold, or null when any kind will do.</summary>
    StoreValueKind? KindOf(string key);

    /// <summary>The class whose public static fields the state dump lists as "gameConstants".</summary>
    Type ConstantsType { get; }

    /// <summary>Puts the game's class-wide state back as at program start, for another run in the same process.</summary>
    void ResetForNewRun();

    /// <summary>Which of the game's own rules the running game breaks now (a value out of its range), or null.</summary>
    string? RuleBroken(Engine engine);

    /// <summary>
    /// What the scene on screen is, for telling loads of the same thing apart: its name, and for a scene built in
    /// kinds (a level of one mode or another, more traffic on later levels) which one it is.
    /// </summary>
    string SceneKind(Scene scene);

    /// <summary>The game's screens and dialogs by name, for the monkey's record of which ones its seeds reached.</summary>
    IReadOnlyList<string> ScreenNames => [];

    /// <summary>Adds to <paramref name="seen"/> the names (of <see cref="ScreenNames"/>) of what is on show now.</summary>
    void NoteScreens(Engine engine, ISet<string> seen)
    {
    }

    /// <summary>What a player sees of the level in <paramref name="scene"/>, for the state dump's "level".</summary>
    IReadOnlyDictionary<string, object?> DescribeLevel(Scene scene);

    /// <summary>
    /// Called before the first scene is built: makes <paramref name="level"/> the current level when one was given,
    /// and otherwise gives a level scene started directly a level it can play; <paramref name="arena"/> makes a
    /// level scene the vehicle mode's.
    /// </summary>
    void PrepareFirstScene(string scene, int? level, bool arena);
}
