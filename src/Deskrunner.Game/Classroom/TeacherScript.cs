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
/// The patrolling teacher: stops at checkpoints for a nine-second inspection with the laser shown and the
/// laser-sight indicator filling, sounds the alarm and shows the warning sign while the student cheats, keeps her
/// billboard facing the screen, and drives the tutorial hints of level 1.
/// </summary>
public sealed class TeacherScript : Component, ITriggerEnterHandler
{
    /// <summary>Indicator change per displayed frame, whatever the frame time or time scale.</summary>
    public const float LaserSightStep = 0.03f;

    public const float InspectionSeconds = 8f;
    public const float InspectionClosingSeconds = 1f;
    public const float WarningDelaySeconds = 2f;

    public GameOverScript? gameOverScript;
    public GamePlayScript? gamePlayScript;
    public SoundManagerScript? soundManager_Script;
    public PlayerScript? playerScript;
    public GameObject? WarningImage;
    public GameObject? raycastObject;
    public Transform? image;
    public Camera? m_Camera;
    public bool ischeat;
    private bool laserSight;
    public Image? laserSightImg;
    private Animator? animator;

    // Every frame of cheating schedules the sign to come up two seconds later. The due times are kept in a ring
    // instead of one routine per frame, so a held seat button costs no allocation; the sign shows the same way.
    private readonly double[] _warningDue = new double[1024];
    private int _warningHead;
    private int _warningCount;

    public bool LaserSightOn => laserSight;

    // Started at every checkpoint; kept as a delegate so that starting it allocates nothing.
    private readonly RoutineStep _waitforsecond;

    // "Teacher met " and the tag, made once per tag: the teacher meets the same few volumes all level long.
    private static readonly Dictionary<string, string> MetLines = new(StringComparer.Ordinal);

    public TeacherScript() => _waitforsecond = waitforsecond;

    private static string MetLine(string tag)
    {
        if (!MetLines.TryGetValue(tag, out var line)) MetLines[tag] = line = "Teacher met " + tag;
        return line;
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (image != null && m_Camera != null)
        {
            var view = m_Camera.Transform;
            image.LookAt(image.Position + view.Forward, view.Up);
        }
        if (GameConstants.isCheating)
        {
            // Asking again every frame would restart the alarm every frame, a buzz instead of a bell: it is asked
            // for while it is not already ringing.
            if (!AlarmRinging) soundManager_Script?.PlayAudioClip("Cheating");
            warningSign();
        }
        if (laserSightImg != null) laserSightImg.FillAmount += laserSight ? LaserSightStep : -LaserSightStep;
    }

    // Runs after the frame's routines, as the scheduled sign routines would.
    protected override void LateUpdate()
    {
        var now = Time.GameTimeExact;
        while (_warningCount > 0 && _warningDue[_warningHead] <= now + 1e-7)
        {
            _warningHead = (_warningHead + 1) % _warningDue.Length;
            _warningCount--;
            WarningImage?.SetActive(true);
        }
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        Engine.Log.Write(MetLine(other.GameObject.Tag));
        if (!ischeat && other.GameObject.Tag == "TeacherCheckPoint") StartRoutine(_waitforsecond);
    }

    /// <summary>Shows the warning sign two seconds of scaled game time from now.</summary>
    private void warningSign()
    {
        var due = Time.GameTimeExact + WarningDelaySeconds;
        if (_warningCount > 0)
        {
            var tail = (_warningHead + _warningCount - 1) % _warningDue.Length;
            // Frames that do not move game time (a frozen game) schedule the same moment: keep it once.
            if (_warningDue[tail] >= due - 1e-7) return;
            if (_warningCount == _warningDue.Length)
            {
                _warningDue[tail] = due;
                return;
            }
        }
        _warningDue[(_warningHead + _warningCount) % _warningDue.Length] = due;
        _warningCount++;
    }

    // The inspection: the laser up and the sight filling for eight seconds, one more to close, then the patrol
    // goes on unless the student was caught.
    private float waitforsecond(int step)
    {
        switch (step)
        {
            case 0:
                ischeat = true;
                if (GameConstants.levelNo == 1)
                {
                    // "Stay in your seat" and "hold a button to copy" must never be up together.
                    gamePlayScript?.tutorial1?.SetActive(false);
                    gamePlayScript?.tutorial2?.SetActive(true);
                }
                Mover?.Pause(0);
                Transform.Rotation = Quaternion.Identity;
                raycastObject?.SetActive(true);
                laserSight = true;
                animator?.SetBool("walk", false);
                animator?.SetBool("idle", true);
                return InspectionSeconds;
            case 1:
                laserSight = false;
                return InspectionClosingSeconds;
        }
        if (!GameConstants.caught)
        {
            soundManager_Script?.PlayAudioClip("CheatingStop");
            raycastObject?.SetActive(false);
            WarningImage?.SetActive(false);
            Mover?.Resume();
            animator?.SetBool("walk", true);
            animator?.SetBool("idle", false);
        }
        var tutorial2 = gamePlayScript?.tutorial2;
        if (tutorial2 != null && tutorial2.ActiveSelf) tutorial2.SetActive(false);
        if (GameConstants.levelNo == 1) gamePlayScript?.tutorial1?.SetActive(true);
        ischeat = false;
        return Routine.Done;
    }

    private PathMover? Mover => GetComponent<PathMover>();

    private bool AlarmRinging =>
        soundManager_Script?.audioSource_Component is { IsPlaying: true } main && main.Clip == soundManager_Script.Cheating;
}
