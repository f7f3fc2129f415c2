namespace Deskrunner.Game.State;

/// <summary>Names the scene data gives the objects that rules find by name.</summary>
public static class ObjectNames
{
    /// <summary>The player's car.</summary>
    public const string PlayerCar = "Tank";

    /// <summary>The player's robot, the car's other form.</summary>
    public const string Robot = "Robot";
}
