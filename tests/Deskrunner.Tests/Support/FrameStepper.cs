using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Tests.Support;

/// <summary>
/// Drives an engine headless with exact control of time: each frame is 1/60 s of real time, as in a headless run.
/// The pointer helpers press a button's centre through the same pointer path the mouse uses; the key helpers go
/// through the same key rule the window's keys do.
/// </summary>
public sealed class FrameStepper
{
    public const float FrameSeconds = 1f / GameTime.FramesPerSecond;

    public FrameStepper(EngineServices? services = null)
    {
        Engine = Engine.Create(services ?? EngineServices.InMemory());
        Engine.ThrowOnComponentError = true;
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene;
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Engine.Audio;
    public OfflineAdProvider Ads => (OfflineAdProvider)Engine.Ads;
    public PersistentStore Store => Engine.Store;
    public DebugLog Log => Engine.Log;

    /// <summary>Registers a scene builder under a name.</summary>
    public FrameStepper WithScene(string name, Action<Scene> builder)
    {
        Engine.Scenes.Register(name, builder);
        return this;
    }

    /// <summary>Loads a scene at once, before any frame runs.</summary>
    public FrameStepper Load(string name)
    {
        Engine.Scenes.LoadNow(name);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public FrameStepper Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.RunFrame(FrameSeconds);
        return this;
    }

    /// <summary>Runs as many frames as <paramref name="seconds"/> of real time take (rounded).</summary>
    public FrameStepper StepSeconds(float seconds) => Step((int)MathF.Round(seconds * GameTime.FramesPerSecond));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Engine.RunFrame(FrameSeconds);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>The shown button bound to the handler; fails the test when there is none.</summary>
    public Button ButtonFor(string handler, int? arg = null)
    {
        return Scene.Ui.FindVisibleButton(handler, arg)
               ?? throw new InvalidOperationException($"No visible button is bound to {handler} {arg}".TrimEnd());
    }

    /// <summary>Presses and releases at the centre of the button bound to the handler, then runs one frame.</summary>
    public FrameStepper Click(string handler, int? arg = null)
    {
        var centre = Centre(handler, arg);
        Engine.Pointer.Press(centre);
        Engine.Pointer.Release(centre);
        return Step();
    }

    /// <summary>Presses at the centre of the button bound to the handler, then runs one frame.</summary>
    public FrameStepper Press(string handler, int? arg = null)
    {
        Engine.Pointer.Press(Centre(handler, arg));
        return Step();
    }

    /// <summary>Releases the pointer where it is, then runs one frame.</summary>
    public FrameStepper Release()
    {
        Engine.Pointer.Release(Engine.Pointer.Position);
        return Step();
    }

    /// <summary>One press and release of a key, through the same key rule the window uses, then one frame.</summary>
    public FrameStepper Key(string name)
    {
        Engine.Input.Down(KeyNames.Parse(name));
        Engine.Input.Up(KeyNames.Parse(name));
        return Step();
    }

    /// <summary>A key going down (held until <see cref="KeyUp"/>), then one frame.</summary>
    public FrameStepper KeyDown(string name)
    {
        Engine.Input.Down(KeyNames.Parse(name));
        return Step();
    }

    /// <summary>A held key coming up, then one frame.</summary>
    public FrameStepper KeyUp(string name)
    {
        Engine.Input.Up(KeyNames.Parse(name));
        return Step();
    }

    /// <summary>Presses the pointer at a point in canvas units, then runs one frame.</summary>
    public FrameStepper PressAt(System.Numerics.Vector2 position)
    {
        Engine.Pointer.Press(position);
        return Step();
    }

    /// <summary>Moves the pointer to a point in canvas units, then runs one frame.</summary>
    public FrameStepper MoveTo(System.Numerics.Vector2 position)
    {
        Engine.Pointer.MoveTo(position);
        return Step();
    }

    /// <summary>Releases the pointer at a point in canvas units, then runs one frame.</summary>
    public FrameStepper ReleaseAt(System.Numerics.Vector2 position)
    {
        Engine.Pointer.Release(position);
        return Step();
    }

    // Only what a player could press: a button covered by a dialog fails the test, as it fails a script.
    private System.Numerics.Vector2 Centre(string handler, int? arg)
    {
        var button = ButtonFor(handler, arg);
        if (Scene.Ui.WhyNotReachable(button) is { } why)
            throw new InvalidOperationException($"{handler} {arg}".TrimEnd() + ": " + why);
        return button.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;
    }
}
