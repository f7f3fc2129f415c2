namespace Deskrunner.Platform;

/// <summary>
/// Runs the frame loop over the active scene and holds the platform services. One frame, in order: a due scene
/// switch; first-frame calls; the physics steps the scaled time owes (each with its contact calls); pointer, key
/// and button handlers; frame updates; due delayed routines; after-update calls; due destroys.
/// </summary>
public sealed class Engine
{
    private double _physicsOwed;

    public Engine(EngineServices services)
    {
        Services = services;
        Scenes = new SceneManager(this);
    }

    public EngineServices Services { get; }
    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public Scene ActiveScene => Scenes.Active;
    public InputState Input { get; } = new();
    public PointerInput Pointer { get; } = new();

    public PersistentStore Store => Services.Store;
    public IAdvertising Ads => Services.Ads;
    public IAudioDevice Audio => Services.Audio;
    public IWebOpener Web => Services.Web;
    public DebugLog Log => Services.Log;
    public GameRandom Random => Services.Random;

    /// <summary>Set by <see cref="Quit"/>; the host ends the program after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// When set, an exception in a component hook, delayed routine or button handler propagates (tests); otherwise
    /// it is logged and counted, and the frame goes on.
    /// </summary>
    public bool ThrowOnComponentError { get; set; }

    /// <summary>Number of component hooks, delayed routines and button handlers that threw.</summary>
    public int ComponentErrors { get; private set; }

    /// <summary>Asks the host to end the program as closing the window would.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        // The frame is counted before a due scene switch, so that the new scene (and the routines its created
        // hooks start) belongs to this frame: a wait of 0 begun there resumes on the next one. The scaled clock
        // moves after it, at the time scale the new scene set for itself.
        Time.BeginFrame(realDeltaSeconds);
        Scenes.SwitchIfDue();
        Time.Advance();
        var scene = Scenes.Active;

        scene.RunStarts();

        _physicsOwed += Time.DeltaTime;
        while (_physicsOwed + 1e-7 >= GameTime.FixedDeltaTime)
        {
            _physicsOwed -= GameTime.FixedDeltaTime;
            scene.RunFixedUpdates();
            scene.Physics.Step(GameTime.FixedDeltaTime);
        }

        scene.Ui.ProcessInput(Pointer, Input);
        scene.RunUpdates();
        scene.Routines.RunDue();
        scene.RunLateUpdates();
        scene.RunDestroys();
        Ads.Update(Time.UnscaledDeltaTime);
        Input.EndFrame();
    }

    /// <summary>Counts and logs a failure of game code that the frame loop caught.</summary>
    internal void ReportError(string line)
    {
        ComponentErrors++;
        Log.Write(line);
    }

    internal void Invoke(Component c, Action<Component> hook)
    {
        if (ThrowOnComponentError)
        {
            hook(c);
            return;
        }
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ComponentErrors++;
            Log.Write($"{c.GetType().Name} on '{c.GameObject.Name}' failed: {e}");
        }
    }

    internal void Invoke<TArg>(Component c, Action<Component, TArg> hook, TArg arg)
    {
        if (ThrowOnComponentError)
        {
            hook(c, arg);
            return;
        }
        try
        {
            hook(c, arg);
        }
        catch (Exception e)
        {
            ComponentErrors++;
            Log.Write($"{c.GetType().Name} on '{c.GameObject.Name}' failed: {e}");
        }
    }
}
