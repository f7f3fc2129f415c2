using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Runtime;

namespace Deskrunner.Tests.Support;

/// <summary>A classroom level started headless: objective closed and the student seated, ready to play.</summary>
public sealed class Classroom
{
    private Classroom(FrameStepper game)
    {
        Game = game;
        GamePlay = game.Find<GamePlayScript>();
        Results = game.Find<GameOverScript>();
        Student = game.Find<PlayerScript>();
        Teacher = game.Find<TeacherScript>();
        Alerts = game.Find<TeacherController>();
        Timer = game.Find<Countdown>();
        Laser = game.Object("TeacherLaser");
    }

    public FrameStepper Game { get; }
    public GamePlayScript GamePlay { get; }
    public GameOverScript Results { get; }
    public PlayerScript Student { get; }
    public TeacherScript Teacher { get; }
    public TeacherController Alerts { get; }
    public Countdown Timer { get; }
    public GameObject Laser { get; }

    public float Bar => Student.CheatingBar!.FillAmount;
    public CapsuleCollider StudentCollider => Student.GetComponent<CapsuleCollider>()!;

    /// <summary>Level <paramref name="level"/> with the objective closed and the seat buttons up.</summary>
    public static Classroom Start(int level, EngineServices? services = null)
    {
        var game = GameScenes.GamePlayAt(level, services).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var room = new Classroom(game);
        game.RunUntil(() => room.SeatButtonsShown == PlayerScript.SeatCount, 60);
        return room;
    }

    public int SeatButtonsShown => Student.ChairButtons.Count(b => b.ActiveInHierarchy);

    public Classroom PressSeat(int seat)
    {
        Game.Press(nameof(PlayerScript.OnPointerDown), seat);
        return this;
    }

    public Classroom ReleaseSeat()
    {
        Game.Release();
        return this;
    }

    /// <summary>Runs until the student sits copying at the chosen desk.</summary>
    public int RunUntilCopying() => Game.RunUntil(() => Student.isCheating, 600);

    /// <summary>Runs until the student is back in her own chair with the seat buttons up again.</summary>
    public int RunUntilSeated() => Game.RunUntil(() => !Student.run && SeatButtonsShown == PlayerScript.SeatCount, 600);
}
