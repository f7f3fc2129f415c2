using Deskrunner.Game;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Tests.Support;

/// <summary>Starts the real game scenes headless, with the class-wide game state as at program start.</summary>
public static class GameScenes
{
    /// <summary>A stepper with the game's scenes registered and the game state reset.</summary>
    public static FrameStepper NewGame(EngineServices? services = null)
    {
        GameSetup.ResetForNewRun();
        var stepper = new FrameStepper(services);
        stepper.Engine.Time.TimeScale = 1;
        GameSetup.RegisterScenes(stepper.Engine);
        return stepper;
    }

    /// <summary>The GamePlay scene at <paramref name="level"/>, loaded but not yet stepped.</summary>
    public static FrameStepper GamePlayAt(int level, EngineServices? services = null)
    {
        var stepper = NewGame(services);
        GameConstants.levelNo = level;
        return stepper.Load(SceneNames.GamePlay);
    }

    public static T Find<T>(this FrameStepper stepper) where T : Component
    {
        T? found = null;
        stepper.Scene.Walk(go => found ??= go.GetComponent<T>());
        return found ?? throw new InvalidOperationException($"No {typeof(T).Name} in scene {stepper.Scene.Name}.");
    }

    public static GameObject Object(this FrameStepper stepper, string name) =>
        stepper.Scene.Find(name) ?? throw new InvalidOperationException($"No object named {name}.");

    /// <summary>Texts of every shown label, in drawing order.</summary>
    public static List<string> VisibleTexts(this FrameStepper stepper)
    {
        var texts = new List<string>();
        foreach (var element in stepper.Scene.Ui.DrawList())
            if (element is Label label) texts.Add(label.Text);
        return texts;
    }
}
