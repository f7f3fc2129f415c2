namespace Deskrunner.Platform.Vehicles;

/// <summary>What the driver asks of a <see cref="CarController"/> for one physics step.</summary>
public struct CarInputs
{
    /// <summary>0 to 1.</summary>
    public float Gas;

    /// <summary>0 to 1; at a standstill or rolling backwards it reverses.</summary>
    public float Brake;

    /// <summary>0 to 1: how hard the rear wheels are locked.</summary>
    public float Handbrake;

    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float Steer;
}
