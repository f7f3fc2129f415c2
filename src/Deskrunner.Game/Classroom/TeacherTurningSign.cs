using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Classroom;

/// <summary>
/// Warns that the teacher is about to stop and look round: for the last seconds of her walk to a checkpoint a sign
/// over her head and a ring on the HUD count down to the inspection, so that a student away from her seat can
/// still get back in time. The inspection itself is the teacher's; this only watches her walk.
/// </summary>
public sealed class TeacherTurningSign : Component
{
    /// <summary>How long before she reaches a checkpoint the warning comes up.</summary>
    public const float LeadSeconds = 2f;

    public const string LookingCaption = "TEACHER\nLOOKING";
    public const string TurningCaption = "TEACHER\nTURNING";

    // A checkpoint this far to the side of her way is not one she is walking into.
    private const float OffTheWay = 0.5f;

    public TeacherScript? teacher;
    public Vector3[] checkpoints = [];

    /// <summary>How near her centre comes to a checkpoint's before she is in it.</summary>
    public float reach;

    public GameObject? sign;
    public Image? countdown;
    public Label? caption;

    private PathMover? _mover;
    private Vector3 _last;
    private bool _walking;
    private Vector3 _heading;

    /// <summary>Seconds until she reaches the checkpoint ahead while the warning is up; negative otherwise.</summary>
    public float SecondsLeft { get; private set; } = -1;

    protected override void Update()
    {
        if (teacher == null) return;
        var mover = _mover ??= teacher.GetComponent<PathMover>();
        var here = teacher.Transform.Position;
        if (teacher.ischeat || mover is not { IsMoving: true })
        {
            _walking = false;
            Show(-1);
            return;
        }
        // A frozen game holds the warning as it is.
        if (Time.DeltaTime <= 0) return;
        var step = here - _last;
        step.Y = 0;
        _last = here;
        if (!_walking || step.LengthSquared() < 1e-12f)
        {
            _walking = true;
            return;
        }
        _heading = Vector3.Normalize(step);
        Show(SecondsToCheckpoint(here, mover.Speed));
    }

    private float SecondsToCheckpoint(Vector3 here, float speed)
    {
        if (speed <= 0) return -1;
        var soonest = float.MaxValue;
        for (var i = 0; i < checkpoints.Length; i++)
        {
            var to = checkpoints[i] - here;
            to.Y = 0;
            var along = Vector3.Dot(to, _heading);
            if (along <= reach) continue;
            if ((to - _heading * along).Length() > OffTheWay) continue;
            soonest = MathF.Min(soonest, (along - reach) / speed);
        }
        return soonest <= LeadSeconds ? soonest : -1;
    }

    private void Show(float secondsLeft)
    {
        SecondsLeft = secondsLeft;
        var up = secondsLeft >= 0;
        // The red sign of a student seen cheating says more; the two never stand on top of each other.
        var noticed = teacher?.WarningImage is { ActiveSelf: true };
        if (sign != null && sign.ActiveSelf != (up && !noticed)) sign.SetActive(up && !noticed);
        if (countdown != null)
        {
            if (countdown.GameObject.ActiveSelf != up) countdown.GameObject.SetActive(up);
            countdown.FillAmount = up ? 1 - secondsLeft / LeadSeconds : 0;
        }
        if (caption != null) caption.Text = up ? TurningCaption : LookingCaption;
    }
}
