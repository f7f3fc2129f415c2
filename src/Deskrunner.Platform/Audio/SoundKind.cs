namespace Deskrunner.Platform.Audio;

/// <summary>The recipe the sound layer synthesises a clip from; every clip of the game is made in code.</summary>
public enum SoundKind
{
    Click,
    Select,
    Horn,
    LaserSweep,
    Scribble,
    WarningBeep,
    Blast,
    JingleUp,
    JingleDown,
    Coin,
    Purchase,
    Alarm,
    Whoosh,
    Transform,
    Chime,
    Impact,
    Engine,
    PlayMusic,
    MenuMusic,
}
