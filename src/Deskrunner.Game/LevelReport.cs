using Deskrunner.Game.Classroom;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;

namespace Deskrunner.Game;

/// <summary>
/// What a player sees of the level in play, in words and numbers, for the state dump that scripts and tests read:
/// the cheating bar, where the student is and what the teacher does; in the town, the car's speed (km/h), where it
/// is ([x, y, z] in metres) and which way it faces ([x, z]), and where the traffic cars still whole are ([x, z] each).
/// Empty outside a level.
/// </summary>
public static class LevelReport
{
    public static Dictionary<string, object?> Of(Scene scene)
    {
        var report = new Dictionary<string, object?>(StringComparer.Ordinal);
        PlayerScript? student = null;
        TeacherScript? teacher = null;
        Countdown? timer = null;
        PlayerCar? car = null;
        var traffic = new List<float[]>();
        scene.Walk(go =>
        {
            car ??= go.GetComponent<PlayerCar>();
            if (go.GetComponent<TrafficCar>() is { isDestory: false } whole && go.ActiveInHierarchy)
                traffic.Add(new[] { go.Transform.Position.X, go.Transform.Position.Z });
            student ??= go.GetComponent<PlayerScript>();
            teacher ??= go.GetComponent<TeacherScript>();
            timer ??= go.GetComponent<Countdown>();
        });
        if (student != null)
        {
            report["cheatingBar"] = student.CheatingBar?.FillAmount ?? 0f;
            report["student"] = StudentState(student);
            report["seat"] = student.ChosenSeat;
        }
        if (teacher != null) report["teacher"] = TeacherState(teacher);
        if (timer != null) report["timeLeft"] = timer.timeLeft;
        if (car != null)
        {
            var at = car.Transform.Position;
            report["carSpeedKmh"] = car.SpeedKmh;
            report["carPosition"] = new[] { at.X, at.Y, at.Z };
            var facing = car.Transform.Forward;
            report["carHeading"] = new[] { facing.X, facing.Z };
            report["traffic"] = traffic;
        }
        return report;
    }

    /// <summary>"seated", "going", "copying", "returning", or "stopped" (caught, or posing after a pass).</summary>
    public static string StudentState(PlayerScript student)
    {
        if (student.isCheating) return "copying";
        var mover = student.pathMover;
        if (mover is { IsMoving: true }) return mover.Reversed ? "returning" : "going";
        return student.animator is { } pose && pose.GetBool("sit") && !pose.GetBool("fail") ? "seated" : "stopped";
    }

    /// <summary>"walking", "inspecting", or "standing" (halted, or stopped for good after a catch).</summary>
    public static string TeacherState(TeacherScript teacher)
    {
        if (teacher.ischeat) return "inspecting";
        return teacher.GetComponent<PathMover>() is { IsMoving: true } ? "walking" : "standing";
    }
}
