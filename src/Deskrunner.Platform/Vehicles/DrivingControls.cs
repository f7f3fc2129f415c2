using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Vehicles;

/// <summary>
/// The driving buttons' handlers, for on-screen buttons, their keys and scripts: each pedal, steering side and the
/// handbrake is held between its _Down and _Up, and the camera button changes the chase camera's view. Left and
/// right held together cancel out. Letting go of everything (the buttons were hidden) is <see cref="ReleaseAll"/>.
/// </summary>
public sealed class DrivingControls : Component
{
    private bool _left;
    private bool _right;

    public CarController? Car { get; set; }
    public ChaseCamera? Camera { get; set; }

    public void Gas_Down() => Set(c => c.Gas = 1);
    public void Gas_Up() => Set(c => c.Gas = 0);
    public void Brake_Down() => Set(c => c.Brake = 1);
    public void Brake_Up() => Set(c => c.Brake = 0);
    public void Handbrake_Down() => Set(c => c.Handbrake = 1);
    public void Handbrake_Up() => Set(c => c.Handbrake = 0);

    public void Left_Down()
    {
        _left = true;
        UpdateSteer();
    }

    public void Left_Up()
    {
        _left = false;
        UpdateSteer();
    }

    public void Right_Down()
    {
        _right = true;
        UpdateSteer();
    }

    public void Right_Up()
    {
        _right = false;
        UpdateSteer();
    }

    public void Camera_OnClick() => Camera?.ChangeView();

    public void ReleaseAll()
    {
        _left = _right = false;
        if (Car == null) return;
        Car.Gas = 0;
        Car.Brake = 0;
        Car.Handbrake = 0;
        Car.Steer = 0;
    }

    private void UpdateSteer()
    {
        if (Car != null) Car.Steer = (_right ? 1 : 0) - (_left ? 1 : 0);
    }

    private void Set(Action<CarController> change)
    {
        if (Car != null) change(Car);
    }
}
