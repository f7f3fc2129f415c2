using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Vehicles;

/// <summary>
/// The driving buttons' handlers, for on-screen buttons, their keys, a gamepad and scripts: each pedal, steering side
/// and the handbrake is held between its _Down and _Up, and the camera button changes the chase camera's view. The
/// pedals and the steering sides take how far they are pressed as well (_Amount: a trigger's pull, a stick's lean),
/// so that a gamepad drives and steers by degrees. Left and right held together cancel out, by as much as each is
/// held. Letting go of everything (the buttons were hidden) is <see cref="ReleaseAll"/>.
/// </summary>
public sealed class DrivingControls : Component
{
    private float _left;
    private float _right;

    public CarController? Car { get; set; }
    public ChaseCamera? Camera { get; set; }

    public void Gas_Down() => Set(c => c.Gas = 1);
    public void Gas_Up() => Set(c => c.Gas = 0);
    public void Brake_Down() => Set(c => c.Brake = 1);
    public void Brake_Up() => Set(c => c.Brake = 0);
    public void Handbrake_Down() => Set(c => c.Handbrake = 1);
    public void Handbrake_Up() => Set(c => c.Handbrake = 0);

    /// <summary>The gas held <paramref name="amount"/> of the way (0 to 1).</summary>
    public void Gas_Amount(float amount)
    {
        if (Car != null) Car.Gas = amount;
    }

    /// <summary>The brake held <paramref name="amount"/> of the way (0 to 1).</summary>
    public void Brake_Amount(float amount)
    {
        if (Car != null) Car.Brake = amount;
    }

    public void Left_Down() => SteerLeft(1);
    public void Left_Up() => SteerLeft(0);

    /// <summary>Steering left <paramref name="amount"/> of the full lock (0 to 1).</summary>
    public void Left_Amount(float amount) => SteerLeft(amount);

    public void Right_Down() => SteerRight(1);
    public void Right_Up() => SteerRight(0);

    /// <summary>Steering right <paramref name="amount"/> of the full lock (0 to 1).</summary>
    public void Right_Amount(float amount) => SteerRight(amount);

    public void Camera_OnClick() => Camera?.ChangeView();

    public void ReleaseAll()
    {
        _left = _right = 0;
        if (Car == null) return;
        Car.Gas = 0;
        Car.Brake = 0;
        Car.Handbrake = 0;
        Car.Steer = 0;
    }

    private void SteerLeft(float amount)
    {
        _left = amount;
        UpdateSteer();
    }

    private void SteerRight(float amount)
    {
        _right = amount;
        UpdateSteer();
    }

    private void UpdateSteer()
    {
        if (Car != null) Car.Steer = _right - _left;
    }

    private void Set(Action<CarController> change)
    {
        if (Car != null) change(Car);
    }
}
