/*
 * Builds the classroom exam on top of a shared level shell, in steps that feed each other. The
 * room and its camera come first, because the HUD step projects the desks through that camera to
 * place the seat buttons over them. The HUD step keeps its parts in a field, and the level step
 * stops with an exception if that field is still empty. The level step then creates desks,
 * student, teacher and timer and joins them by plain field assignments, so a reference left out
 * here stays unset. One look object passes from the room to the step that sets up looks and
 * levels.
 */
using System.Numerics;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Scenes.Shell;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Scenes.Classroom;

/// <summary>The classroom exam as a GamePlay level: the room, the teacher's checkpoints per level, the exam's HUD and its actors.</summary>
internal sealed class ClassroomLevelBuilder : IGamePlayLevelBuilder
{
    private readonly LevelLook _look = new();
    private ClassroomHud.Parts? _hud;

    public LevelGuide Guide { get; } = new(
    [
        "Hold a SEAT button (or keys 1-6) to sneak to that classmate's desk.",
        "While you copy, the cheating bar fills up.",
        "Let go to run back to your own chair.",
        "When the teacher stops to look around, be in your seat!",
        "Fill the bar to the level's grade before the time runs out.",
    ], []);

    /// <summary>
    /// Position, aim and field of view must be final before the HUD is built: the seat buttons are
    /// projected once, so a later camera change would leave them off their desks.
    /// </summary>
    public Camera BuildWorld(Scene scene)
    {
        ClassroomRoomPrefab.Build(scene, _look);
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = ClassroomLayout.CameraPosition;
        camera.Transform.LookAt(ClassroomLayout.CameraTarget);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = ClassroomLayout.CameraFieldOfView;
        scene.ActiveCamera = view;
        return view;
    }

    // Only the level in play is shown, so only its checkpoints stop the teacher.
    public void BuildLevelData(GamePlayShell shell) =>
        shell.AddLookAndLevels(_look, (levelObject, level) => TeacherPrefab.BuildCheckpoints(shell.Scene, levelObject, level));

    /// <summary>
    /// Needs the shell's HUD and the seat button container to exist already. The container is
    /// switched on when the objective is closed, so a seat button shows only when both it and the
    /// container are active.
    /// </summary>
    public void BuildHud(GamePlayShell shell) =>
        _hud = ClassroomHud.Build(shell.Hud!, shell.GamePlay.ChairButtons!, shell.Camera, shell.Level);

    // The exam itself: desks and classmates, the student and her seats, the teacher, the timer.
    public void BuildLevel(GamePlayShell shell)
    {
        var (scene, level, camera, sounds) = (shell.Scene, shell.Level, shell.Camera, shell.Sounds);
        var (gamePlay, results) = (shell.GamePlay, shell.Results);
        var hud = _hud ?? throw new InvalidOperationException("The HUD is built before the level.");
        // Runs on through all three groups of desks, so no two share a number: 0 is the student's
        // own desk, the seat desks start at 1, and the back desks carry on from there.
        var pupil = 0;
        DeskPrefab.Build(scene, "OwnDesk", ClassroomLayout.OwnDesk, pupil++, seated: false);
        for (var i = 0; i < ClassroomLayout.SeatDesks.Length; i++)
            DeskPrefab.Build(scene, "Desk" + (i + 1), ClassroomLayout.SeatDesks[i], pupil++, seated: true);
        for (var i = 0; i < ClassroomLayout.OtherDesks.Length; i++)
            DeskPrefab.Build(scene, "BackDesk" + (i + 1), ClassroomLayout.OtherDesks[i], pupil++, seated: true);

        var ownChair = scene.CreateObject("OwnChairVolume");
        ownChair.Tag = "ownchair";
        ownChair.Transform.Position = ClassroomLayout.OwnChair;
        var ownVolume = ownChair.AddComponent<BoxCollider>();
        // A trigger reports contact without blocking, so the student can run into her own chair.
        // The box is 3 high and centred 1.5 up, so it spans 0 to 3 above the chair's position and
        // 0.15 to each side.
        ownVolume.IsTrigger = true;
        ownVolume.Size = new Vector3(0.3f, 3f, 0.3f);
        ownVolume.Center = new Vector3(0, 1.5f, 0);

        var studentObject = StudentPrefab.Build(scene);
        var student = studentObject.AddComponent<PlayerScript>();
        student.OwnChair = ownChair.Transform;
        student.soundManager_Script = sounds;
        student.CheatingBar = hud.CheatingBar;
        student.gamePlayScript = gamePlay;
        // Each pass adds one entry to every seat list, so one index means the same seat in all of
        // them, in the HUD's buttons and in the seat actions.
        for (var i = 0; i < PlayerScript.SeatCount; i++)
        {
            student.ChairsObjects.Add(CopySpotPrefab.Build(scene, i));
            student.ChairPaths.Add(new WaypointPath("Seat" + (i + 1), ClassroomLayout.PathTo(i)));
            var destination = scene.CreateObject("Destination" + (i + 1));
            destination.Transform.Position = ClassroomLayout.CopySpots[i];
            // Forward is -Z, so half a turn about the vertical faces the destination towards +Z.
            destination.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            student.Destinations.Add(destination.Transform);
            var button = hud.SeatButtons[i];
            // The press handler runs long after the loop; capturing i itself would give every
            // button the final value, SeatCount.
            var seat = i;
            button.OnPress = new ButtonBinding(nameof(PlayerScript.OnPointerDown), seat, () => student.OnPointerDown(seat));
            button.OnRelease = new ButtonBinding(nameof(PlayerScript.OnPointerUp), student.OnPointerUp);
            button.Actions = [GameActions.Seats[seat]];
            student.ChairButtons.Add(button.GameObject);
            // They come up once the student has sat down: her first contact with her own chair shows them.
            button.GameObject.SetActive(false);
        }

        var teacher = TeacherPrefab.Build(scene, level);
        teacher.Script.gameOverScript = results;
        teacher.Script.gamePlayScript = gamePlay;
        teacher.Script.soundManager_Script = sounds;
        teacher.Script.playerScript = student;
        teacher.Script.m_Camera = camera;
        teacher.Script.laserSightImg = hud.LaserSight;
        teacher.Controller.gameplayscript = gamePlay;
        teacher.Controller.hittext = hud.HitText;
        teacher.LaserDetection.playerScript = student;
        teacher.LaserDetection.gameOverScript = results;
        teacher.LaserDetection.soundManagerScript = sounds;
        teacher.LaserDetection.caughtSign = hud.CaughtSign;
        teacher.Ray.gameplayscript = gamePlay;
        teacher.Ray.playerScript = student;
        teacher.Ray.soundManager_Script = sounds;
        var turning = teacher.Teacher.AddComponent<TeacherTurningSign>();
        turning.teacher = teacher.Script;
        // Must be the same level number the checkpoints were built with, or the sign would count
        // down to places where she does not stop.
        turning.checkpoints = ClassroomLevelDesign.Checkpoints(level);
        turning.reach = ClassroomLevelDesign.CheckpointReach;
        turning.sign = teacher.TurningSign;
        turning.countdown = hud.TurnCountdown;
        turning.caption = hud.SightCaption;

        var timer = scene.CreateObject("Countdown").AddComponent<Countdown>();
        timer.gameOverScript = results;
        timer.soundManager_Script = sounds;
        timer.playerScript = student;
        timer.text = hud.Countdown;
        // The level and the results share this one countdown, so extra time given after a revive
        // restarts the clock the player sees.
        gamePlay.countDown = timer;
        results.timer = timer;
        results.PlayerAnimator = studentObject.GetComponent<Animator>();

        // Level 1 teaches as it goes: the first hint is up from the start.
        gamePlay.tutorial1!.SetActive(level == 1);
    }
}
