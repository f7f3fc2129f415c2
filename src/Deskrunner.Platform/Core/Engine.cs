namespace Deskrunner.Platform.Core;

/// <summary>
/// Runs the frame loop over the active scene and holds the engine's services. One frame, in order: a due scene
/// switch; first-frame calls; a change of focus; the physics steps the scaled time owes (each with its contact
/// calls), then bodies given their drawn poses between their last two steps; pointer, key and button handlers; frame
/// updates; tweens; due delayed routines; after-update calls; due destroys; the engine's own systems.
/// The scene's parts of that order are its systems' turns (<see cref="SceneSystem"/>).
/// </summary>
public sealed class Engine
{
    private readonly ILog _log;
    private readonly EngineSystem[] _systems;
    private double _physicsOwed;
    private bool _focusHeard = true;

    /// <summary>
    /// An engine with these services, whose scenes each get one of every system <paramref name="sceneSystems"/>
    /// makes, in that order; <paramref name="systems"/> end each frame, in their order.
    /// </summary>
    internal Engine(ILog log, ServiceRegistry services, IReadOnlyList<Func<Scene, SceneSystem>> sceneSystems,
        EngineSystem[] systems)
    {
        _log = log;
        Services = services;
        SceneSystems = sceneSystems;
        _systems = systems;
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine-wide services, by type; each subsystem offers its own as a property of the engine.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>What makes each scene's systems, in their order.</summary>
    internal IReadOnlyList<Func<Scene, SceneSystem>> SceneSystems { get; }

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public Scene ActiveScene => Scenes.Active;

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
            scene.RunBeforeFixedUpdates(); // what code moved since the last step
            scene.RunFixedUpdates();
            scene.RunStep(GameTime.FixedDeltaTime); // the physics step and its contact calls
        }
        // Bodies are drawn as far towards the next step as the frame's time has come.
        scene.RunAfterSteps((float)(_physicsOwed / GameTime.FixedDeltaTime));

        scene.RunProcessInput(); // pointer, keys and button handlers
        scene.RunUpdates();
        scene.RunAfterUpdates(Time.DeltaTime); // tweens and the camera fade
        scene.Routines.RunDue();
        scene.RunLateUpdates();
        scene.RunDestroys();
        for (var i = 0; i < _systems.Length; i++) _systems[i].EndFrame(Time); // the ad cards' clock, the keys' frame
    }

    /// <summary>Writes a line to the engine's log.</summary>
    internal void WriteLog(string line) => _log.Write(line);

    /// <summary>Counts and logs a failure of game code that the frame loop caught.</summary>
    internal void ReportError(string line)
    {
        ComponentErrors++;
        _log.Write(line);
    }

    /// <summary>
    /// Calls game code with <paramref name="state"/>. What it throws propagates when
    /// <see cref="ThrowOnComponentError"/> is set; otherwise it is counted and logged after the words
    /// <paramref name="failure"/> makes of the state, which are made only then, and the frame goes on.
    /// </summary>
    internal void Invoke<TState>(TState state, Action<TState> call, Func<TState, string> failure)
    {
        if (ThrowOnComponentError)
        {
            call(state);
            return;
        }
        try
        {
            call(state);
        }
        catch (Exception e)
        {
            ReportError($"{failure(state)}: {e}");
        }
    }

    /// <summary>The words a component hook's failure is logged with.</summary>
    internal static readonly Func<Component, string> ComponentFailed = FailureOf;

    /// <summary>The words a component hook's failure is logged with.</summary>
    internal static string FailureOf(Component c) => $"{c.GetType().Name} on '{c.GameObject.Name}' failed";
}
