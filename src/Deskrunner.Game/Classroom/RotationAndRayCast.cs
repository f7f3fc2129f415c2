using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Classroom;

/// <summary>
/// The sweeping detection ray with its visible beam. It forgives its first three sightings of a cheating
/// student; every later one ends the game and halts the teacher. A game ended this way is reported as a catch
/// through the laser, so the level always reaches its result.
/// </summary>
public sealed class RotationAndRayCast : Component
{
    /// <summary>Beam length on a forgiven sighting: it runs on through the student.</summary>
    public const float ForgivenBeamLength = 5000f;

    public Transform? rayCastObject;
    private Ray rayCast;
    private RaycastHit hit;
    public string hitObjectName = "";
    public float rayCast_MaxDistance = 10;
    public float rotationSpeed = 1;
    public float rotationAngle_y = 50;
    public bool IsDetected;
    private LineRenderer? lr;
    public TeacherController? teachercontroller;
    public GamePlayScript? gameplayscript;
    public PlayerScript? playerScript;
    public SoundManagerScript? soundManager_Script;
    private int i;

    /// <summary>Reports the catch once the ray has ended the game; the laser of the same inspection.</summary>
    public LaserDetection? laserDetection;

    /// <summary>Sightings forgiven so far (0 to 3).</summary>
    public int ForgivenSightings => i;

    protected override void Start()
    {
        lr = GetComponent<LineRenderer>();
        soundManager_Script?.PlayAudioClip("Laser");
    }

    protected override void Update()
    {
        var physics = GameObject.Scene.Physics;
        var origin = Transform.Position;
        var direction = rayCastObject?.Forward ?? Transform.Forward;
        rayCast = new Ray(origin, direction);

        if (physics.Raycast(origin, direction, out var probe, rayCast_MaxDistance)) hitObjectName = probe.GameObject.Name;

        if (rayCastObject != null)
        {
            var theta = rotationAngle_y * MathF.Sin(Time.GameTimeSeconds * rotationSpeed);
            rayCastObject.LocalEulerAngles = new Vector3(0, theta, 0);
        }

        if (!physics.Raycast(origin, direction, out hit)) return;
        lr?.SetPosition(1, new Vector3(0, 0, hit.Distance));
        var isGirl = hit.GameObject.Tag == "girl";
        Engine.Log.Write(isGirl ? "True" : "False");
        if (!isGirl || !GameConstants.isCheating) return;

        if (i == 3)
        {
            // Past the mark and passed, or on the way out: a late sighting must not end a level whose end is
            // already on its way.
            if (laserDetection is { CanCatch: false }) return;
            Engine.Log.Write("here");
            var firstTime = !GameConstants.isGameOver;
            GameConstants.isGameOver = true;
            teachercontroller?.stop();
            if (firstTime) laserDetection?.Catch();
        }
        else
        {
            lr?.SetPosition(1, new Vector3(0, 0, ForgivenBeamLength));
            i++;
        }
    }
}
