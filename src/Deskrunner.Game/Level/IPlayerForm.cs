namespace Deskrunner.Game.Level;

/// <summary>A form of the player's vehicle, the car or the robot, as the switch between them needs it.</summary>
public interface IPlayerForm
{
    /// <summary>Shows the health both forms share on this form's own bar.</summary>
    void ShowHealth(float health);
}
