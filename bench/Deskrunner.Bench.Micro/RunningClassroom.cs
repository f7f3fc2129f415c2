using System.Numerics;
using Deskrunner.Game;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Bench.Micro;

/// <summary>Level 1 started headless in memory, the objective closed and the seat buttons up: a level being played.</summary>
internal sealed class RunningClassroom
{
    public const float FrameSeconds = 1f / GameTime.FramesPerSecond;

    private RunningClassroom(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene;

    public static RunningClassroom Start()
    {
        GameSetup.ResetForNewRun();
        var engine = Engine.Create(EngineServices.Silent(seed: 1));
        GameSetup.RegisterScenes(engine);
        GameConstants.levelNo = 1;
        engine.Scenes.LoadNow(SceneNames.GamePlay);
        var room = new RunningClassroom(engine);
        room.Step(3);
        room.Click("OkObjectiveButton_OnClick");
        // The seat buttons come up once the objective has gone; a second settles the teacher into her walk.
        for (var i = 0; i < 120 && room.Scene.Ui.FindVisibleButton("OnPointerDown", 3) == null; i++) room.Step();
        room.Step(60);
        return room;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.RunFrame(FrameSeconds);
    }

    /// <summary>
    /// Throws when no such button is visible. Start's wait for the seats gives up after 120 frames
    /// without an error, so a failed start shows here.
    /// </summary>
    public Vector2 Centre(string handler, int? arg = null)
    {
        var button = Scene.Ui.FindVisibleButton(handler, arg)
                     ?? throw new InvalidOperationException($"no visible button for {handler} {arg}");
        return button.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;
    }

    private void Click(string handler)
    {
        var at = Centre(handler);
        Engine.Pointer.Press(at);
        Engine.Pointer.Release(at);
        Step();
    }
}
