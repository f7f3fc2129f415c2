/*
 * Turns a cue name into playback: PlayAudioClip looks the name up in a map built on first use, and
 * the index it finds selects a case that picks the clip, the channel and the way to play it. Short
 * effects mostly go out as one-shots, while longer sounds become the channel's own clip, so that a
 * matching stop cue can end them. The channels keep their assigned clip between calls, so what one
 * cue leaves there affects later ones. Start must have run, or the main channel been set, before
 * cues on that channel are heard.
 */
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.State;

/// <summary>
/// Plays the game's sounds by cue name. Each cue maps to one of three channels (main, horn, result) and to the
/// actions to take there; the table is the one place that knows which sound goes where.
/// </summary>
public sealed class SoundManagerScript : Component
{
    /// <summary>
    /// Position is meaning here: a name's index is its case number in PlayAudioClip, so "hornStop",
    /// at index 4, reaches case 4. Add new names at the end with a new case; inserting or
    /// reordering shifts the cues that follow.
    /// </summary>
    private static readonly string[] CueNames =
    {
        "buttonClick", "selection", "mainmenu", "hornStart", "hornStop", "levelFailed", "levelComplete",
        "hitCount", "lightOnOff", "successfullyPurchased", "timerWarning", "trafficHorn", "robotToCar",
        "carToRobot", "blast", "Cheating", "CheatingStop", "Laser", "writing", "writingStop", "complete",
        "goingforcheating",
    };

    /// <summary>
    /// Shared by all instances, which works because it holds only names and indexes; clips and
    /// channels stay per instance.
    /// </summary>
    private static Dictionary<string, int>? _cueMap;

    public AudioSource? audioSource_Component;
    public AudioSource? hornAudioSource_Component;
    public AudioSource? GameoverAudioSource_Component;

    public AudioClip? buttonClick_Clip;
    public AudioClip? lightOnOff_Clip;
    public AudioClip? selection_Clip;
    public AudioClip? mainmenu_Clip;
    public AudioClip? horn_Clip;
    public AudioClip? seatBelt_Clip;
    public AudioClip? parkingComplete_Clip;
    public AudioClip? levelComplete_Clip;
    public AudioClip? levelFailed_Clip;
    public AudioClip? xpIncreament_Clip;
    public AudioClip? xpDecreament_Clip;
    public AudioClip? carPurchased_Clip;
    public AudioClip? timerWarning_Clip;
    public AudioClip? robotToCar_Clip;
    public AudioClip? carToRobot_Clip;
    public AudioClip? blast_Clip;
    public AudioClip? Cheating;
    public AudioClip? Laser;
    public AudioClip? writing;
    public AudioClip? completeSound;
    public AudioClip? goingforcheating;

    public GameObject? gamePlayTrack;

    /// <summary>The cue names in table order, for tests and tools.</summary>
    public static IReadOnlyList<string> Cues => CueNames;

    protected override void Start()
    {
        // Replaces any main channel assigned earlier. The horn and result channels are not looked
        // up, so they must be set from outside or their cues stay silent.
        audioSource_Component = GetComponent<AudioSource>();
    }

    /// <summary>Performs the cue's actions at once; a missing or unknown name does nothing.</summary>
    public void PlayAudioClip(string? currentClipName)
    {
        if (currentClipName == null) return;
        _cueMap ??= BuildCueMap();
        if (!_cueMap.TryGetValue(currentClipName, out var cue)) return;

        var main = audioSource_Component;
        var horn = hornAudioSource_Component;
        switch (cue)
        {
            case 0: main?.PlayOneShot(buttonClick_Clip); break;
            case 1: AssignAndPlay(main, selection_Clip); break;
            case 2: AssignAndPlay(main, mainmenu_Clip); break;
            case 3: AssignAndPlay(horn, horn_Clip); break;
            case 4: AssignAndStop(horn, horn_Clip); break;
            case 5: ResultJingle(levelFailed_Clip); break;
            case 6: ResultJingle(levelComplete_Clip); break;
            // The hit sound comes from the field named for an XP gain.
            case 7: main?.PlayOneShot(xpIncreament_Clip); break;
            case 8: main?.PlayOneShot(lightOnOff_Clip); break;
            case 9: main?.PlayOneShot(carPurchased_Clip); break;
            case 10: main?.PlayOneShot(timerWarning_Clip); break;
            // Same clip as the player's horn, but as a one-shot on the main channel, so "hornStop"
            // does not cut it off.
            case 11: main?.PlayOneShot(horn_Clip); break;
            case 12: main?.PlayOneShot(robotToCar_Clip); break;
            case 13: main?.PlayOneShot(carToRobot_Clip); break;
            case 14: main?.PlayOneShot(blast_Clip); break;
            case 15: AssignAndPlay(main, Cheating); break;
            case 16: AssignAndStop(main, Cheating); break;
            case 17: OnceThenRestart(main, Laser); break;
            case 18: OnceThenRestart(horn, writing); break;
            // Unlike the other stop cues, this leaves the channel without a clip.
            case 19: AssignAndStop(horn, null); break;
            case 20: main?.PlayOneShot(completeSound); break;
            case 21: main?.PlayOneShot(goingforcheating); break;
        }
    }

    private static Dictionary<string, int> BuildCueMap()
    {
        // Ordinal comparison makes case count: "Cheating" is found, "cheating" is silently
        // ignored.
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < CueNames.Length; i++) map[CueNames[i]] = i;
        return map;
    }

    private static void AssignAndPlay(AudioSource? channel, AudioClip? clip)
    {
        if (channel == null) return;
        channel.Clip = clip;
        channel.Play();
    }

    private static void AssignAndStop(AudioSource? channel, AudioClip? clip)
    {
        if (channel == null) return;
        // The clip stays assigned after the stop, so a later bare Play on this channel would start
        // it.
        channel.Clip = clip;
        channel.Stop();
    }

    // The channel's own assigned clip restarts after the one-shot (e.g. the alarm under the laser).
    private static void OnceThenRestart(AudioSource? channel, AudioClip? clip)
    {
        if (channel == null) return;
        channel.PlayOneShot(clip);
        channel.Play();
    }

    private void ResultJingle(AudioClip? clip)
    {
        // The main channel is silenced first so that nothing on it runs under the jingle, which
        // has its own channel. The track object is then deactivated, and nothing in this class
        // activates it again.
        audioSource_Component?.Stop();
        AssignAndPlay(GameoverAudioSource_Component, clip);
        gamePlayTrack?.SetActive(false);
    }
}
