namespace Deskrunner.Game.Level;

/// <summary>The robot form, as the switch between the forms needs it.</summary>
public interface IRobotForm : IPlayerForm
{
    /// <summary>True once the robot has died: it can no longer turn back into the car.</summary>
    bool IsDead { get; }

    /// <summary>Called when a switch shows the robot again, standing where the car stood.</summary>
    void ShownAgain();
}
