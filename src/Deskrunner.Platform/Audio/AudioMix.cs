namespace Deskrunner.Platform.Audio;

/// <summary>
/// How loud the device plays, from the player's settings: the music (<see cref="AudioClip.IsMusic"/>) at
/// <see cref="Music"/>, every other sound at <see cref="Sound"/>, each 0 to 1 as the settings' scale reads, and
/// nothing at all while <see cref="Muted"/>. The device chooses how a level on the scale maps onto loudness.
/// </summary>
public readonly record struct AudioMix(float Sound, float Music, bool Muted)
{
    /// <summary>Everything at full volume: a device's mix until it is told otherwise.</summary>
    public static readonly AudioMix Full = new(1f, 1f, false);
}
