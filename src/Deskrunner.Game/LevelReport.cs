using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;

namespace Deskrunner.Game;

/// <summary>
/// What a player sees of the level in play, in words and numbers, for the state dump that scripts and tests read:
/// the cheating bar, where the student is and what the teacher does; in the town, the car's speed (km/h), where it
/// is ([x, y, z] in metres) and which way it faces ([x, z]), where the traffic cars still whole and the enemies
/// stand ([x, z] each), the shared health and its maximum, the hits and their target, the wall knocks, the gates
/// passed and the form on screen; in both, why the level ended once that is decided. Empty outside a level.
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
        GamePlayScript? level = null;
        GameOverScript? results = null;
        PlayerRobotScript? robot = null;
        var traffic = new List<float[]>();
        var enemies = new List<float[]>();
        scene.Walk(go =>
        {
            car ??= go.GetComponent<PlayerCar>();
            level ??= go.GetComponent<GamePlayScript>();
            results ??= go.GetComponent<GameOverScript>();
            robot ??= go.GetComponent<PlayerRobotScript>();
            if (go.GetComponent<TrafficCar>() is { isDestory: false } whole && go.ActiveInHierarchy)
                traffic.Add(new[] { go.Transform.Position.X, go.Transform.Position.Z });
            if (go.GetComponent<NavMeshEnemyScript>() != null && go.ActiveInHierarchy)
                enemies.Add(new[] { go.Transform.Position.X, go.Transform.Position.Z });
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
            report["enemies"] = enemies;
        }
        if (level != null && (car != null || robot != null))
        {
            report["health"] = level.currentHealth;
            report["healthMax"] = GamePlayScript.MaxHealth;
            report["healthBar"] = GamePlayScript.HealthFill(level.currentHealth);
            report["hits"] = level.CurrentHits;
            report["hitTarget"] = LevelConstants.totalCarsHit[Math.Clamp(GameConstants.levelNo, 1, LevelConstants.LevelCount) - 1];
            report["knocks"] = car?.damagepercent ?? 0;
            report["gates"] = GameConstants.bumps;
            report["form"] = level.InRobot ? "robot" : "car";
        }
        var end = Decided(results, level, car, robot);
        if (end.Kind != LevelEndKind.Unknown) report["endReason"] = end.Code;
        return report;
    }

    // The result's reason once shown; before it, what has decided the town's level and waits to show it: a pass, a
    // crash, the robot's death.
    private static LevelEnd Decided(GameOverScript? results, GamePlayScript? level, PlayerCar? car, PlayerRobotScript? robot)
    {
        if (results is { HasResult: true }) return results.End;
        if (GameConstants.levelComplete && level?.DecidedPass is { Kind: not LevelEndKind.Unknown } pass) return pass;
        if (car?.CrashReason is { Kind: not LevelEndKind.Unknown } crash) return crash;
        return robot is { IsDead: true } ? LevelEnd.RobotDestroyed : default;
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
