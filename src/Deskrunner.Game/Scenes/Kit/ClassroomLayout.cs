using System.Numerics;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>
/// Where everything stands in the exam room (metres). The blackboard is at the front (+Z); the pupils sit facing
/// it, so the teacher's identity rotation (forward -Z) faces the class and the camera behind it. The camera looks
/// towards +Z, so +X is the player's left: seats are numbered left to right as the player sees them.
/// </summary>
public static class ClassroomLayout
{
    public const float FrontZ = 7.5f;
    public const float TeacherLineZ = 5.7f;

    /// <summary>Desk columns and rows: three by three, the student's own desk in the middle.</summary>
    public static readonly float[] Columns = { -3.2f, 0f, 3.2f };
    public static readonly float[] Rows = { 3.6f, 1.0f, -1.6f };

    /// <summary>A pupil's chair stands this far behind the desk.</summary>
    public const float ChairBehindDesk = 0.65f;

    public static readonly Vector3 OwnDesk = new(0, 0, 1.0f);
    public static Vector3 OwnChair => OwnDesk - new Vector3(0, 0, ChairBehindDesk);

    /// <summary>The six classmates' desks, by seat number: front row left to right, then the sides, then behind.</summary>
    public static readonly Vector3[] SeatDesks =
    {
        new(3.2f, 0, 3.6f), new(0, 0, 3.6f), new(-3.2f, 0, 3.6f),
        new(3.2f, 0, 1.0f), new(-3.2f, 0, 1.0f), new(0, 0, -1.6f),
    };

    /// <summary>Desks with pupils who are not on any seat button.</summary>
    public static readonly Vector3[] OtherDesks = { new(-3.2f, 0, -1.6f), new(3.2f, 0, -1.6f) };

    /// <summary>Where the student crouches to copy at each seat: beside the classmate, on the aisle side.</summary>
    public static readonly Vector3[] CopySpots =
    {
        new(2.2f, 0, 2.95f), new(-0.95f, 0, 2.95f), new(-2.2f, 0, 2.95f),
        new(2.2f, 0, 0.35f), new(-2.2f, 0, 0.35f), new(-0.95f, 0, -2.25f),
    };

    // Behind the own chair, in the gap between the middle row's chairs and the back row's desks.
    private static readonly Vector3 OutOfOwnChair = new(0, 0, -0.3f);
    private const float FrontGapZ = 2.3f;
    private const float BackGapZ = -0.3f;

    /// <summary>
    /// The route from the own chair to a seat's copy spot. It leaves the chair backwards and arrives at the spot
    /// walking towards the blackboard, so that the student faces the front when she sits at either end.
    /// </summary>
    public static Vector3[] PathTo(int seat)
    {
        var spot = CopySpots[seat];
        return seat switch
        {
            0 => new[] { OwnChair, OutOfOwnChair, new(1.6f, 0, BackGapZ), new(1.6f, 0, FrontGapZ), new(spot.X, 0, FrontGapZ), spot },
            1 or 2 => new[] { OwnChair, OutOfOwnChair, new(-1.6f, 0, BackGapZ), new(-1.6f, 0, FrontGapZ), new(spot.X, 0, FrontGapZ), spot },
            3 or 4 => new[] { OwnChair, OutOfOwnChair, new(spot.X, 0, BackGapZ), spot },
            _ => new[] { OwnChair, OutOfOwnChair, new(spot.X, 0, BackGapZ), new(spot.X, 0, spot.Z - 0.65f), spot },
        };
    }

    public static readonly Vector3 CameraPosition = new(0, 7.4f, -7.6f);
    public static readonly Vector3 CameraTarget = new(0, 0.5f, 2.4f);
    public const float CameraFieldOfView = 55f;

    /// <summary>Three spots the teacher may turn to when alerted: the door, the windows, the back corner.</summary>
    public static readonly Vector3[] AlertSpots = { new(-6.2f, 1.2f, 5.5f), new(6.2f, 1.5f, 2f), new(5.5f, 1.2f, -4f) };
}
