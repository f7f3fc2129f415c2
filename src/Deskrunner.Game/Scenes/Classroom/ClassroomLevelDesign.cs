using System.Numerics;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;

namespace Deskrunner.Game.Scenes.Classroom;

/// <summary>
/// How each level's teacher patrols: she walks the front of the room between two checkpoints and inspects for nine
/// seconds at each. Faster walking on later levels leaves shorter windows for copying, while the grade to reach
/// rises; every level still leaves room to reach it from the nearest desks.
/// </summary>
public static class ClassroomLevelDesign
{
    /// <summary>Half the distance between the two checkpoints, per level.</summary>
    private static readonly float[] HalfWidth = { 4.2f, 4.2f, 4.2f, 4.2f, 4.2f, 4.4f, 4.4f, 4.4f, 4.6f, 4.6f };

    /// <summary>Seconds the teacher walks from one checkpoint to the other, per level.</summary>
    private static readonly float[] WindowSeconds = { 9.5f, 8.6f, 7.8f, 7.2f, 6.8f, 6.5f, 6.2f, 6.0f, 5.8f, 5.6f };

    /// <summary>How near the teacher's centre comes to a checkpoint's before she is in it (her radius and its half size).</summary>
    public const float CheckpointReach = 0.35f;

    // The patrol starts a little way right of the left checkpoint, heading right, so it opens with a walk.
    private const float StartBesideCheckpoint = 0.6f;

    public static float Window(int level) => WindowSeconds[Index(level)];

    /// <summary>Seconds from the start of the level to the first inspection.</summary>
    public static float FirstWalk(int level)
    {
        var w = HalfWidth[Index(level)];
        return (2 * w - StartBesideCheckpoint - CheckpointReach) / TeacherSpeed(level);
    }

    public static float TeacherSpeed(int level) => 2 * HalfWidth[Index(level)] / WindowSeconds[Index(level)];

    /// <summary>The two checkpoints, left and right, on the teacher's line at the front.</summary>
    public static Vector3[] Checkpoints(int level)
    {
        var w = HalfWidth[Index(level)];
        return new[] { new Vector3(-w, 0, ClassroomLayout.TeacherLineZ), new Vector3(w, 0, ClassroomLayout.TeacherLineZ) };
    }

    /// <summary>
    /// A closed patrol: from a start beside the left checkpoint, across to the right one, back to the left one and
    /// on to the start again, looped.
    /// </summary>
    public static Vector3[] Patrol(int level)
    {
        var w = HalfWidth[Index(level)];
        var startX = -w + StartBesideCheckpoint;
        var z = ClassroomLayout.TeacherLineZ;
        return new[] { new Vector3(startX, 0, z), new Vector3(w, 0, z), new Vector3(-w, 0, z), new Vector3(startX, 0, z) };
    }

    private static int Index(int level) => Math.Clamp(level, 1, LevelConstants.LevelCount) - 1;
}
