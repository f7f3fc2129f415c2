using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;

namespace Deskrunner.Platform.Core;

/// <summary>
/// Runs the frame loop over the active scene and holds the platform services. One frame, in order: a due scene
/// switch; first-frame calls; a change of focus; the physics steps the scaled time owes (each with its contact
/// calls), then interpolated bodies shown between their last two steps; pointer, key and button handlers; frame
/// updates; tweens; due delayed routines; after-update calls; due destroys.
/// The player's settings are applied to the services at once and whenever they change.
/// </summary>
public sealed class Engine
{
    private double _physicsOwed;
    private bool _focusHeard = true;

    public Engine(EngineServices services)
    {
        Services = services;
        Scenes = new SceneManager(this);
        services.Settings.Changed += ApplySettings;
        ApplySettings();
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
    public PlayerSettings Settings => Services.Settings;
    public IDisplay Display => Services.Display;

    /// <summary>Whether the game's window has the player's attention, as the host last said.</summary>
    public bool HasFocus { get; private set; } = true;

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

    /// <summary>
    /// The host (or a script) says whether the window has the player's attention. Components hear a change on
    /// the next frame (<see cref="Component.OnApplicationFocus"/>); a loss and return before it cancel out.
    /// </summary>
    public void SetFocus(bool hasFocus) => HasFocus = hasFocus;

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
        if (HasFocus != _focusHeard)
        {
            _focusHeard = HasFocus;
            scene.RunFocusChanged(HasFocus);
        }

        _physicsOwed += Time.DeltaTime;
        while (_physicsOwed + 1e-7 >= GameTime.FixedDeltaTime)
        {
            _physicsOwed -= GameTime.FixedDeltaTime;
            scene.Physics.RestoreSolvedPoses();
            scene.RunFixedUpdates();
            scene.Physics.Step(GameTime.FixedDeltaTime);
        }
        // Interpolated bodies are shown as far towards the next step as the frame's time has come.
        scene.Physics.Interpolate((float)(_physicsOwed / GameTime.FixedDeltaTime));

        scene.Ui.ProcessInput(Pointer, Input);
        scene.RunUpdates();
        scene.Tweens.Update(Time.DeltaTime);
        scene.Routines.RunDue();
        scene.RunLateUpdates();
        scene.RunDestroys();
        Ads.Update(Time.UnscaledDeltaTime);
        Input.EndFrame();
    }

    private void ApplySettings()
    {
        var settings = Settings;
        const float scale = PlayerSettings.MaxVolume;
        Audio.SetMix(new AudioMix(settings.SoundVolume / scale, settings.MusicVolume / scale, settings.Mute));
        Display.FullScreen = settings.FullScreen;
        Ads.Enabled = settings.Ads;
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
