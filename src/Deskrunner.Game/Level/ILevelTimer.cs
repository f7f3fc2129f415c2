namespace Deskrunner.Game.Level;

/// <summary>The level's clock, as the results need it: the revive's extra time restarts it.</summary>
public interface ILevelTimer
{
    /// <summary>Counts down from <paramref name="from"/> seconds.</summary>
    void startTimer(float from);
}
