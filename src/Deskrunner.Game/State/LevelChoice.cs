namespace Deskrunner.Game.State;

/// <summary>
/// Which kind of level the next GamePlay load builds. The button that leads into a level sets it (the level
/// selection's Start the classroom, the car selection's Play the town); Restart and Next keep it.
/// </summary>
public static class LevelChoice
{
    public static GamePlayLevel Kind { get; set; } = GamePlayLevel.Classroom;
}
