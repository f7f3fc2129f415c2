namespace Deskrunner.Game.State;

/// <summary>The two kinds of level the GamePlay scene builds.</summary>
public enum GamePlayLevel
{
    /// <summary>The exam in the classroom.</summary>
    Classroom,

    /// <summary>The vehicle mode in the town.</summary>
    Arena,
}
