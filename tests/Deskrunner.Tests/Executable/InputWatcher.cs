using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;

namespace Deskrunner.Tests.Executable;

/// <summary>Notes what the input looked like each frame, and quits the game at a chosen frame.</summary>
public sealed class InputWatcher : Component
{
    public float LastHorizontal { get; private set; }
    public float LastVertical { get; private set; }
    public int BackPresses { get; private set; }
    public int Frames { get; private set; }

    /// <summary>Frame at which the game asks to quit; 0 never.</summary>
    public long QuitAtFrame { get; set; }

    protected internal override void Update()
    {
        Frames++;
        LastHorizontal = Engine.Input.GetAxis("Horizontal");
        LastVertical = Engine.Input.GetAxis("Vertical");
        if (Engine.Input.WasPressed(GameActions.Back)) BackPresses++;
        if (QuitAtFrame > 0 && Time.FrameCount >= QuitAtFrame) Engine.Quit();
    }
}
