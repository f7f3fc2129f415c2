using System.Globalization;
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Classroom;

/// <summary>
/// A teacher's reactions: a five-second halt when the detection ray asks for one, and an alert towards one of
/// three spots on each counted "Ball" hit; the fourth counted hit ends the game.
/// </summary>
public sealed class TeacherController : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const float HaltSeconds = 5f;

    public Color raycolor = Color.Red;
    private Animator? animator;
    public List<GameObject> enemy = new();
    public float speed = 2;
    public bool isIamHitted;
    public int hit;
    public GamePlayScript? gameplayscript;
    public GameObject? sprite;
    public Label? hittext;

    // The ray asks for a halt on every frame it sees her: starting one must allocate nothing.
    private readonly RoutineStep _movementStart;
    private readonly RoutineStep _makeHitFalse;
    private readonly RoutineStep _moveAgain;

    public TeacherController()
    {
        _movementStart = MovementStart;
        _makeHitFalse = MakeHitFalse;
        _moveAgain = MoveAgain;
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
    }

    /// <summary>Halts the teacher for five seconds facing the class; every call starts its own halt.</summary>
    public void stop() => StartRoutine(_movementStart);

    /// <summary>The halt: facing the class, paused, then after five seconds running on.</summary>
    public float MovementStart(int step)
    {
        if (step == 0)
        {
            SetRunIdleAlert(false, true, false);
            Mover?.Pause(0);
            Transform.Rotation = Quaternion.Identity;
            // The identity rotation's text, as it has always been written.
            Engine.Log.Write(IdentityRotationText);
            return HaltSeconds;
        }
        SetRunIdleAlert(true, false, false);
        Mover?.Resume();
        return Routine.Done;
    }

    private static readonly string IdentityRotationText = Quaternion.Identity.ToString();

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        Engine.Log.Write(collision.GameObject.Name);
        if (isIamHitted || collision.GameObject.Tag != "Ball") return;
        Engine.Log.Write("yes here");
        var before = hit++;
        if (before != 0)
        {
            Engine.Log.Write("here hit is taken");
            isIamHitted = true;
            sprite?.SetActive(true);
            StartRoutine(_makeHitFalse);
        }
        if (hittext != null) hittext.Text = (hit - 1).ToString(CultureInfo.InvariantCulture);
        RunAlert();
        if (hit == 4 && !GameConstants.isGameOver)
        {
            Engine.Log.Write("here ");
            GameConstants.isGameOver = true;
        }
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Engine.Log.Write(other.GameObject.Name);

    public void RunAlert()
    {
        SetRunIdleAlert(false, false, true);
        var mover = Mover;
        mover?.Pause(0);
        var reversed = mover?.Reversed ?? false;
        Engine.Log.Write(reversed.ToString());
        var r = Engine.Random.Range(0, 3);
        Engine.Log.Write(r.ToString(CultureInfo.InvariantCulture));
        if (!reversed) Transform.LookAt(enemy[r].Transform.Position, Vector3.UnitY);
        StartRoutine(_moveAgain);
    }

    /// <summary>The hit protection's end, two seconds on.</summary>
    public float MakeHitFalse(int step)
    {
        if (step == 0) return 2;
        isIamHitted = false;
        sprite?.SetActive(false);
        return Routine.Done;
    }

    /// <summary>Three seconds after an alert the run animation starts; the mover stays paused.</summary>
    public float MoveAgain(int step)
    {
        if (step == 0) return 3;
        SetRunIdleAlert(true, false, false);
        return Routine.Done;
    }

    private void SetRunIdleAlert(bool run, bool idle, bool alert)
    {
        animator?.SetBool("run", run);
        animator?.SetBool("idle", idle);
        animator?.SetBool("alert", alert);
    }

    private PathMover? Mover => GetComponent<PathMover>();
}
