using System.Collections;
using System.Numerics;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Vehicles;

namespace Deskrunner.Game.Level;

/// <summary>
/// The level controller's car-robot switching: the screen fades to black, the transformation sounds, and a second
/// later the other form stands where the first stood, with its camera, controls and switch button, as the screen
/// fades back in. Both forms share <see cref="currentHealth"/>.
/// </summary>
public sealed partial class GamePlayScript
{
    public const float SwitchSeconds = 1f;
    public const float FadeInToRobotSeconds = 0.3f;
    public const float FadeInToCarSeconds = 0.25f;

    /// <summary>How far above the robot the car is put down, so that it drops onto its wheels.</summary>
    public const float CarDropHeight = 1.5f;

    /// <summary>The chase camera that follows the car, shown only in car form.</summary>
    public ChaseCamera? carCamera;

    /// <summary>
    /// Where the switch's fade is drawn: over the town and the HUD's readouts, under the pause button and the dialogs,
    /// so that the level can be paused while the screen is dark, and a pause or a result seen and answered.
    /// </summary>
    public GameObject? fadeLayer;

    /// <summary>The robot's on-screen controls (stick, jump, attack), shown while the robot walks.</summary>
    public GameObject? robotControls_UI;

    /// <summary>The robot's weapon launcher, which <see cref="Fire"/> fires.</summary>
    private WeaponLauncher? weaponController;

    /// <summary>Where <see cref="Fire"/> aims: the scene data hands the level controller the robot's launcher.</summary>
    public void UseWeapon(WeaponLauncher launcher) => weaponController = launcher;

    private bool _switching;

    /// <summary>True from a switch button's press until the other form stands in the first's place.</summary>
    public bool IsSwitching => _switching;

    /// <summary>True while the robot is the form on screen.</summary>
    public bool InRobot => robot != null && robot.ActiveSelf;

    public void SwitchToRobot_OnClick()
    {
        if (robot == null || Car == null || _switching) return;
        _switching = true;
        Fade(1, SwitchSeconds);
        soundManager_Script?.PlayAudioClip("carToRobot");
        driveControls_UI?.SetActive(false);
        robotSwitchButton?.SetActive(false);
        StartRoutine(SwitchToRobot_Delay());
    }

    private IEnumerator SwitchToRobot_Delay()
    {
        yield return Wait.Seconds(SwitchSeconds);
        var car = Car!.Transform;
        // Upright where the car stood, facing its way: the car may stand tilted on a kerb, a walker never does.
        robot!.Transform.Position = Ground(car.Position);
        robot.Transform.Rotation = Headings.Upright(Headings.Of(car.Rotation));
        var robotForm = robot.GetComponent<IRobotForm>();
        robotForm?.ShowHealth(currentHealth);
        Fade(0, FadeInToRobotSeconds);
        robot.SetActive(true);
        robot_Camera?.GameObject.SetActive(true);
        Car.SetActive(false);
        carCamera?.GameObject.SetActive(false);
        robotForm?.ShownAgain();
        if (robot_Camera != null)
        {
            GameObject.Scene.ActiveCamera = robot_Camera;
            robot_Camera.GetComponent<ChaseCamera>()?.Snap();
        }
        hasSwitched = true;
        EndSwitch();
    }

    public void SwitchToCar_OnClick()
    {
        if (robot == null || Car == null || _switching) return;
        _switching = true;
        Fade(1, SwitchSeconds);
        soundManager_Script?.PlayAudioClip("robotToCar");
        carSwitchButton?.SetActive(false);
        robotControls_UI?.SetActive(false);
        StartRoutine(SwitchToCar_Delay());
    }

    private IEnumerator SwitchToCar_Delay()
    {
        yield return Wait.Seconds(SwitchSeconds);
        var from = robot!.Transform;
        Car!.Transform.Position = from.Position + Vector3.UnitY * CarDropHeight;
        Car.Transform.Rotation = from.Rotation;
        if (Car.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Car.GetComponent<IPlayerForm>()?.ShowHealth(currentHealth);
        Fade(0, FadeInToCarSeconds);
        robot_Camera?.GameObject.SetActive(false);
        robot.SetActive(false);
        carCamera?.GameObject.SetActive(true);
        if (carCamera != null)
        {
            carCamera.Target = Car.Transform;
            carCamera.Snap();
            if (carCamera.GetComponent<Camera>() is { } view) GameObject.Scene.ActiveCamera = view;
        }
        Car.SetActive(true);
        hasSwitched = false;
        EndSwitch();
    }

    // A pause asked for on the frame the switch ends opens before the frame's routines run: its Resume gives the
    // new form its controls, which would otherwise stand under the dialog while the pause has them put away.
    private void EndSwitch()
    {
        _switching = false;
        if (!Shown(pauseDialog_UI)) ShowFormControls();
    }

    /// <summary>Makes weapon <paramref name="i"/> the robot's current one and fires it; a number it has no weapon for does nothing.</summary>
    public void Fire(int i)
    {
        if (weaponController == null || i < 0 || i >= weaponController.Weapons.Count) return;
        weaponController.SelectWeapon(i);
        weaponController.Shoot();
    }

    /// <summary>The robot is dead: it can no longer turn back into the car, nor walk, jump or attack.</summary>
    internal void RobotDied()
    {
        carSwitchButton?.SetActive(false);
        robotControls_UI?.SetActive(false);
    }

    /// <summary>The controls of the form on screen, as the objective's OK, Resume, a revive and a switch's end give them back.</summary>
    public void ShowFormControls()
    {
        // Mid-switch, the switch's end gives the new form its controls.
        if (Car == null || _switching) return;
        var robotDead = robot?.GetComponent<IRobotForm>() is { IsDead: true };
        if (InRobot)
        {
            robotControls_UI?.SetActive(!robotDead);
            carSwitchButton?.SetActive(!robotDead);
        }
        else
        {
            driveControls_UI?.SetActive(true);
            robotSwitchButton?.SetActive(robot != null);
        }
    }

    private Vector3 Ground(Vector3 above)
    {
        if (GameObject.Scene.Physics.Raycast(above, -Vector3.UnitY, out var hit, 10f)) return hit.Point;
        return above with { Y = 0 };
    }

    private void Fade(float amount, float seconds)
    {
        var tweens = GameObject.Scene.Tweens;
        tweens.AddCameraFade(fadeLayer);
        tweens.FadeCamera(amount, seconds);
    }
}
