/*
 * Turns halts and ball hits into animator flags, path pauses and timed routines. The stop method
 * runs MovementStart, which pauses the mover, waits and resumes it; OnCollisionEnter counts a hit
 * and passes on to RunAlert. The flag isIamHitted links two of the methods: OnCollisionEnter
 * raises it, MakeHitFalse drops it two seconds later, and hits in between are ignored. The fourth
 * counted hit sets GameConstants.isGameOver.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// A teacher's reactions: a five-second halt when the detection ray asks for one, and an alert towards one of
/// three spots on each counted "Ball" hit; the fourth counted hit ends the game.
/// </summary>
public sealed class TeacherController : Component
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

    protected override void Start()
    {
        animator = GetComponent<Animator>();
    }

    /// <summary>Halts the teacher for five seconds facing the class; every call starts its own halt.</summary>
    public void stop() => StartRoutine(MovementStart());

    public IEnumerator MovementStart()
    {
        SetRunIdleAlert(false, true, false);
        Mover?.Pause(0);
        Transform.Rotation = Quaternion.Identity;
        Engine.Log.Write(Transform.Rotation.ToString());
        yield return Wait.Seconds(HaltSeconds);
        SetRunIdleAlert(true, false, false);
        Mover?.Resume();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Engine.Log.Write(collision.GameObject.Name);
        if (isIamHitted || collision.GameObject.Tag != "Ball") return;
        Engine.Log.Write("yes here");
        // Keeps the count from before this hit: the first one (before 0, hit 1) opens no
        // two-second window, so a second can count at once, while later ones raise isIamHitted.
        var before = hit++;
        if (before != 0)
        {
            Engine.Log.Write("here hit is taken");
            isIamHitted = true;
            sprite?.SetActive(true);
            StartRoutine(MakeHitFalse());
        }
        // Shows one less than the count: 0 after the first hit, 3 after the fourth.
        if (hittext != null) hittext.Text = (hit - 1).ToString(CultureInfo.InvariantCulture);
        RunAlert();
        if (hit == 4 && !GameConstants.isGameOver)
        {
            Engine.Log.Write("here ");
            GameConstants.isGameOver = true;
        }
    }

    protected override void OnTriggerEnter(Collider other) => Engine.Log.Write(other.GameObject.Name);

    public void RunAlert()
    {
        SetRunIdleAlert(false, false, true);
        var mover = Mover;
        mover?.Pause(0);
        var reversed = mover?.Reversed ?? false;
        Engine.Log.Write(reversed.ToString());
        // Drawn even when the mover runs reversed, though the turn is then skipped; enemy needs an
        // entry for the index drawn, or the lookup throws.
        var r = Engine.Random.Range(0, 3);
        Engine.Log.Write(r.ToString(CultureInfo.InvariantCulture));
        if (!reversed) Transform.LookAt(enemy[r].Transform.Position, Vector3.UnitY);
        StartRoutine(MoveAgain());
    }

    public IEnumerator MakeHitFalse()
    {
        yield return Wait.Seconds(2);
        isIamHitted = false;
        sprite?.SetActive(false);
    }

    public IEnumerator MoveAgain()
    {
        yield return Wait.Seconds(3);
        SetRunIdleAlert(true, false, false);
    }

    /// <summary>
    /// Writes the three flags together, so a caller that passes one true also clears the state
    /// before it.
    /// </summary>
    private void SetRunIdleAlert(bool run, bool idle, bool alert)
    {
        animator?.SetBool("run", run);
        animator?.SetBool("idle", idle);
        animator?.SetBool("alert", alert);
    }

    private PathMover? Mover => GetComponent<PathMover>();
}
