/*
 * Plays named cues into the sound script and compares the audio log, line by line, with the
 * channel and action each cue must reach. The constructor builds a scene from the sound manager
 * prefab with the gameplay music, finds the script and the music's object, and empties the log.
 * Play sends cues in order and returns the lines logged since the last clear. A test that needs a
 * cue as set-up therefore clears the log again before the cue it is about.
 */
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class SoundManagerScriptTests
{
    private readonly FrameStepper _stepper;
    private readonly SoundManagerScript _sounds;
    private readonly GameObject _track;

    public SoundManagerScriptTests()
    {
        _stepper = new FrameStepper().WithScene("t", s => SoundManagerPrefab.Build(s, SoundBank.GamePlayMusic)).Load("t").Step();
        _sounds = _stepper.Find<SoundManagerScript>();
        _track = _stepper.Object("GamePlayTrack");
        // Sounds logged while the scene loaded and took its first step would break the exact
        // comparisons in the tests.
        _stepper.Audio.Clear();
    }

    private List<string> Play(params string?[] cues)
    {
        foreach (var cue in cues) _sounds.PlayAudioClip(cue);
        return _stepper.Audio.Lines();
    }

    [Theory]
    [InlineData("buttonClick", "SoundManager: once buttonClick")]
    [InlineData("selection", "SoundManager: play selection")]
    [InlineData("mainmenu", "SoundManager: play mainmenu")]
    [InlineData("hornStart", "HornChannel: play horn")]
    [InlineData("hornStop", "HornChannel: stop")]
    [InlineData("hitCount", "SoundManager: once xpIncreament")]
    [InlineData("lightOnOff", "SoundManager: once lightOnOff")]
    [InlineData("successfullyPurchased", "SoundManager: once carPurchased")]
    [InlineData("timerWarning", "SoundManager: once timerWarning")]
    [InlineData("trafficHorn", "SoundManager: once horn")]
    [InlineData("robotToCar", "SoundManager: once robotToCar")]
    [InlineData("carToRobot", "SoundManager: once carToRobot")]
    [InlineData("blast", "SoundManager: once blast")]
    [InlineData("Cheating", "SoundManager: play Cheating")]
    [InlineData("CheatingStop", "SoundManager: stop")]
    [InlineData("writingStop", "HornChannel: stop")]
    [InlineData("complete", "SoundManager: once complete")]
    [InlineData("goingforcheating", "SoundManager: once goingforcheating")]
    [InlineData("levelFailed", "SoundManager: stop|ResultChannel: play levelFailed|GamePlayTrack: stop")]
    [InlineData("levelComplete", "SoundManager: stop|ResultChannel: play levelComplete|GamePlayTrack: stop")]
    public void EachCueActsOnItsChannel(string cue, string expected)
    {
        // Bars separate lines that must come in that order: the levelFailed row splits into three,
        // the main channel's stop, the jingle, then the music's stop. A value without a bar must
        // be the only line logged.
        Assert.Equal(expected.Split('|'), Play(cue));
    }

    /// <summary>
    /// Two of these differ from working cues, Cheating and buttonClick, only in case, so names are
    /// matched case by case.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("cheating")]
    [InlineData("ButtonClick")]
    [InlineData("explosion")]
    public void UnknownOrMissingCuePlaysNothing(string? cue)
    {
        Assert.Empty(Play(cue));
        // The result cues deactivate the music's object, so finding it active shows that neither
        // of them ran.
        Assert.True(_track.ActiveSelf);
    }

    [Fact]
    public void TwoClicksOverlapWithoutCuttingEachOther()
    {
        Assert.Equal(new[] { "SoundManager: once buttonClick", "SoundManager: once buttonClick" }, Play("buttonClick", "buttonClick"));
    }

    [Fact]
    public void LaserOverTheAlarmPlaysOnceAndRestartsTheAlarm()
    {
        Play("Cheating");
        _stepper.Audio.Clear();
        // The log was emptied after the alarm began, so this play line comes from the Laser cue.
        Assert.Equal(new[] { "SoundManager: once Laser", "SoundManager: play Cheating" }, Play("Laser"));
    }

    [Fact]
    public void WritingAfterWritingStopPlaysOnlyTheScribbleOnce()
    {
        Play("writing", "writingStop");
        _stepper.Audio.Clear();
        Assert.Equal(new[] { "HornChannel: once writing" }, Play("writing"));
        // A one-shot leaves the channel's Clip alone, whereas hornStart assigns one that stays
        // after the stop.
        Assert.Null(_sounds.hornAudioSource_Component!.Clip);
    }

    [Fact]
    public void StopCuesKeepTheirClipAssigned()
    {
        Play("hornStart", "hornStop", "Cheating", "CheatingStop");
        Assert.Same(SoundBank.Horn, _sounds.hornAudioSource_Component!.Clip);
        Assert.Same(SoundBank.Cheating, _sounds.audioSource_Component!.Clip);
        Assert.False(_sounds.audioSource_Component.IsPlaying);
    }

    [Theory]
    [InlineData("levelFailed")]
    [InlineData("levelComplete")]
    public void ResultJingleSilencesTheAlarmAndHidesTheMusic(string cue)
    {
        Play("Cheating");
        Play(cue);
        Assert.False(_sounds.audioSource_Component!.IsPlaying);
        Assert.True(_sounds.GameoverAudioSource_Component!.IsPlaying);
        Assert.False(_track.ActiveSelf);
    }

    [Fact]
    public void TheMainChannelIsTheSourceOnTheManagersOwnObject()
    {
        Assert.Same(_stepper.Object("SoundManager").GetComponent<AudioSource>(), _sounds.audioSource_Component);
        // The table of EachCueActsOnItsChannel holds 20 cues; Laser and writing, tested apart,
        // make 22.
        Assert.Equal(22, SoundManagerScript.Cues.Count);
    }
}
