using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Classroom;

/// <summary>
/// The student. Holding a seat button sends her along that seat's path to a classmate's desk, where she copies
/// while the cheating bar fills; releasing it sends her back to her own chair. Arrival and departure are the
/// moments her collider enters or leaves the "chair" and "ownchair" volumes.
/// </summary>
public sealed class PlayerScript : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>Seats the student can copy from, one button each.</summary>
    public const int SeatCount = 6;

    /// <summary>Bar growth per displayed frame, whatever the frame time or time scale.</summary>
    public const float BarGrowthPerFrame = 0.002f;

    public static readonly Vector3 StandingColliderCentre = new(0, 19, 0);
    public static readonly Vector3 SeatedColliderCentre = new(0, 5, 0);

    public List<Transform> Destinations = new();
    public Transform? OwnChair;
    private int ChairPos;
    public List<GameObject> ChairsObjects = new();
    public List<GameObject> ChairButtons = new();
    public List<WaypointPath> ChairPaths = new();
    public SoundManagerScript? soundManager_Script;
    public Animator? animator;
    public Image? CheatingBar;
    public bool isCheating;
    public bool run;
    public PathMover? pathMover;
    public GamePlayScript? gamePlayScript;
    public bool clipBoardBool;

    /// <summary>Seat of the last accepted press.</summary>
    public int ChosenSeat => ChairPos;

    // The routines a trip starts, kept as delegates so that starting one allocates nothing.
    private readonly RoutineStep _clipBoard;
    private readonly RoutineStep _pointerUpDelay;
    private readonly RoutineStep _triggerEnterDelay;

    public PlayerScript()
    {
        _clipBoard = clipBoard;
        _pointerUpDelay = PointerUpDelay;
        _triggerEnterDelay = triggerEnterDelay;
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        pathMover = GetComponent<PathMover>();
    }

    protected override void Update()
    {
        if (isCheating && LevelRuns && CheatingBar != null) CheatingBar.FillAmount += BarGrowthPerFrame;
    }

    // The bar grows per displayed frame, but only while the level is being played: copying behind a pause,
    // the guide, a result or a catch would be a free pass.
    private bool LevelRuns => Time.TimeScale > 0 && !GameConstants.isGameOver && !GameConstants.caught;

    public void OnPointerDown(int ChairNum)
    {
        if (run) return;
        var tutorial = gamePlayScript?.tutorial1;
        if (tutorial != null && tutorial.ActiveSelf) tutorial.SetActive(false);
        GameConstants.isCheating = true;
        Engine.Log.Write(CheatingLine(GameConstants.isCheating));
        if (pathMover != null)
        {
            pathMover.Path = ChairPaths[ChairNum];
            pathMover.StartMoving();
        }
        SetBool("sit", false);
        SetBool("standup", true);
        ChairsObjects[ChairNum].SetActive(true);
        ChairPos = ChairNum;
        for (var i = 0; i < SeatCount; i++) ChairButtons[i].SetActive(i == ChairNum);
    }

    public void OnPointerUp()
    {
        ChairButtons[ChairPos].SetActive(false);
        StartRoutine(_pointerUpDelay);
    }

    /// <summary>Stops the student where she is, with her fail pose.</summary>
    public void playerPause()
    {
        pathMover?.Stop();
        SetBool("fail", true);
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case "chair":
                ArriveAtDesk();
                break;
            case "ownchair":
                SitDownAtOwnChair();
                break;
        }
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case "chair":
                soundManager_Script?.PlayAudioClip("writingStop");
                isCheating = false;
                SetBool("idle", false);
                break;
            case "ownchair":
                soundManager_Script?.PlayAudioClip("goingforcheating");
                run = true;
                SetBool("run", true);
                SetBool("sit", false);
                SetColliderCentre(StandingColliderCentre);
                break;
        }
    }

    private void ArriveAtDesk()
    {
        isCheating = true;
        var desk = ChairsObjects[ChairPos];
        desk.GetChild(0).SetActive(true);
        desk.GetChild(1).SetActive(true);
        SetBool("idle", true);
        SetBool("standup", false);
        SetBool("run", false);
        var destination = Destinations[ChairPos];
        Transform.Position = destination.Position;
        Transform.Rotation = destination.Rotation;
        soundManager_Script?.PlayAudioClip("writing");
        StartRoutine(_clipBoard);
    }

    private void SitDownAtOwnChair()
    {
        if (OwnChair != null) Transform.Position = OwnChair.Position;
        SetColliderCentre(SeatedColliderCentre);
        SetMarks(ChairsObjects[ChairPos], false);
        if (pathMover != null) pathMover.Reversed = false;
        SetBool("run", false);
        SetBool("sit", true);
        StartRoutine(_triggerEnterDelay);
    }

    // The copying marks cycle forever once started: a mark every half second on the chosen desk, then all three
    // go and a fresh cycle begins. Every arrival adds one more cycle beside the others.
    private float clipBoard(int step)
    {
        if (step is >= 1 and <= 3) Marks(ChairsObjects[ChairPos]).GetChild(step - 1).SetActive(true);
        if (step < 4) return 0.5f;
        SetMarks(ChairsObjects[ChairPos], false);
        StartRoutine(_clipBoard);
        return Routine.Done;
    }

    private float PointerUpDelay(int step)
    {
        if (step == 0) return 0.3f;
        GameConstants.isCheating = false;
        Engine.Log.Write(CheatingLine(GameConstants.isCheating));
        SetBool("idle", false);
        SetBool("run", true);
        SetBool("standup", false);
        pathMover?.Reverse();
        isCheating = false;
        var desk = ChairsObjects[ChairPos];
        desk.GetChild(0).SetActive(false);
        desk.GetChild(1).SetActive(false);
        desk.SetActive(false);
        SetMarks(desk, false);
        return Routine.Done;
    }

    private float triggerEnterDelay(int step)
    {
        if (step == 0) return 0.3f;
        for (var i = 0; i < SeatCount; i++) ChairButtons[i].SetActive(true);
        run = false;
        return Routine.Done;
    }

    // "Cheating True" and "Cheating False", the flag's value as the log has always written it.
    private static string CheatingLine(bool cheating) => cheating ? "Cheating True" : "Cheating False";

    private static GameObject Marks(GameObject desk) => desk.GetChild(1).GetChild(0);

    private static void SetMarks(GameObject desk, bool shown)
    {
        var marks = Marks(desk);
        for (var i = 0; i < 3; i++) marks.GetChild(i).SetActive(shown);
    }

    private void SetColliderCentre(Vector3 centre)
    {
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Center = centre;
    }

    private void SetBool(string name, bool value) => animator?.SetBool(name, value);
}
