/*
 * Checks how the audio device hands sources to voices by calling it and then reading the FakeVoice
 * objects its backend recorded. The test framework builds the class anew for each test, so voices,
 * clips and log start empty and voice numbers follow the order of the calls. No voice ends until a
 * test calls Finish, and the device acts on that ending, or on a changed source property, in
 * Update or when a later call needs a voice. The last tests cover a null backend, the real sound
 * device and use after Dispose.
 */
using Deskrunner.Audio;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Services;
using Xunit;

namespace Deskrunner.Tests.Audio;

/// <summary>The device's bookkeeping of channels and voices, over a backend that only keeps books.</summary>
public sealed class RaylibAudioDeviceTests
{
    /// <summary>
    /// The four clips differ in kind, so each gets its own clip number in the backend. Music is the
    /// one that follows the music level of the mix; the others follow the sound level.
    /// </summary>
    private static readonly AudioClip Music = new("music", SoundKind.MenuMusic, 0.5f);
    private static readonly AudioClip Alarm = new("alarm", SoundKind.Alarm, 0.3f);
    private static readonly AudioClip Click = new("click", SoundKind.Click, 0.05f);
    private static readonly AudioClip Coin = new("coin", SoundKind.Coin, 0.1f);

    private readonly FakeVoiceBackend _backend = new();
    private readonly DebugLog _log = new();
    private readonly RaylibAudioDevice _device;

    public RaylibAudioDeviceTests()
    {
        _device = new RaylibAudioDevice(_backend, _log);
    }

    private static AudioSource Source(bool loop = false) => new() { Loop = loop };

    /// <summary>
    /// Fails when no voice matches as well as when several do, so each use also proves how many
    /// such voices exist.
    /// </summary>
    private FakeVoice Only(Func<FakeVoice, bool> which) => Assert.Single(_backend.Voices, v => which(v));

    [Fact]
    public void PlayRestartsTheAssignedClipOnTheSameVoiceAndANewClipReplacesIt()
    {
        var main = Source(loop: true);
        _device.Play(main, Music);
        _device.Play(main, Music);
        var music = Only(v => v.ForChannel);
        // Two starts on the one channel voice: the second Play restarted it instead of creating
        // another.
        Assert.Equal(2, music.Plays);
        Assert.True(music.Playing && music.Loop);

        _device.Play(main, Alarm);
        Assert.False(music.Playing);
        // Compares the whole list of playing voices, so the alarm must sound on a second channel
        // voice and nothing else may sound.
        Assert.Equal(new[] { Only(v => v.ForChannel && v != music) }, _backend.Playing());
    }

    [Fact]
    public void StopSilencesTheAssignedClipAndTheOneShotsOfThatSourceOnly()
    {
        var main = Source(loop: true);
        var other = Source();
        _device.Play(main, Alarm);
        _device.PlayOneShot(main, Click);
        _device.PlayOneShot(main, Coin);
        _device.PlayOneShot(other, Click);
        Assert.Equal(4, _backend.Playing().Count);

        _device.Stop(main);

        var still = Assert.Single(_backend.Playing());
        Assert.False(still.ForChannel);
        // The remaining source has only a one-shot and no assigned clip, yet it counts as a
        // sounding channel.
        Assert.Equal(1, _device.SoundingChannels);
    }

    [Fact]
    public void OneShotsOfTheSameClipOverlapOnSeparateVoicesOverTheAssignedClip()
    {
        var main = Source();
        _device.Play(main, Music);
        _device.PlayOneShot(main, Click);
        _device.PlayOneShot(main, Click);

        var clicks = _backend.Voices.Where(v => !v.ForChannel).ToList();
        Assert.Equal(2, clicks.Count);
        Assert.All(clicks, v => Assert.True(v.Playing && !v.Loop));
        // Overlapping needs separate voices but not separate samples: both voices refer to the
        // same clip number.
        Assert.Equal(clicks[0].Clip, clicks[1].Clip);
        Assert.True(Only(v => v.ForChannel).Playing);
    }

    [Fact]
    public void AFullOneShotPoolTakesAFinishedVoiceFirstAndOtherwiseTheOldest()
    {
        var a = Source();
        var b = Source();
        for (var i = 0; i < RaylibAudioDevice.OneShotVoicesPerClip; i++) _device.PlayOneShot(a, Click);
        // Copies the list of voices in creation order, which is also the order they started in.
        // Only one-shots of Click have played, so this is the whole pool.
        var pool = _backend.Voices.ToList();

        // Voice 2 is free now and is chosen although voice 0 is older. Its restart makes it the
        // newest, which leaves voice 0 as the oldest for the next step.
        _backend.Finish(pool[2]);
        _device.PlayOneShot(a, Click);
        Assert.Equal(2, pool[2].Plays);

        // All four sound: the one started first is cut off, and it now belongs to the other source.
        _device.PlayOneShot(b, Click);
        Assert.Equal(pool.Count, _backend.Voices.Count);
        Assert.Equal(2, pool[0].Plays);
        // Stopping the first source must silence voices 1, 2 and 3 but spare voice 0, which proves
        // that ownership moved along with the voice.
        _device.Stop(a);
        Assert.Equal(new[] { pool[0] }, _backend.Playing());
    }

    [Fact]
    public void ALoopingClipThatEndedIsStartedAgainAndASingleOneIsLetGo()
    {
        var looping = Source(loop: true);
        var once = Source();
        _device.Play(looping, Alarm);
        _device.Play(once, Music);
        // Voices are numbered as they are created, so 0 belongs to the first Play and 1 to the
        // second.
        var alarm = _backend.Voices[0];
        var music = _backend.Voices[1];

        _backend.Finish(alarm);
        _backend.Finish(music);
        _device.Update();

        Assert.True(alarm.Playing);
        // Update started the ended alarm a second time because its source loops; the music stays
        // at one start and its source no longer counts as sounding.
        Assert.Equal(2, alarm.Plays);
        Assert.Equal(1, music.Plays);
        Assert.Equal(1, _device.SoundingChannels);
    }

    [Fact]
    public void TurningLoopOffWhilePlayingReachesTheVoice()
    {
        var main = Source(loop: true);
        _device.Play(main, Music);
        main.Loop = false;
        // Setting Loop changes only the source; Update is what carries it to a voice that is
        // already playing.
        _device.Update();
        Assert.False(_backend.Voices[0].Loop);
    }

    [Fact]
    public void PitchReachesTheAssignedClipAsItPlaysAndWhenItStartsButNotTheOneShots()
    {
        var engine = Source(loop: true);
        _device.Play(engine, Alarm);
        _device.PlayOneShot(engine, Click);
        _device.SetPitch(engine, 1.6f);
        // Checked without an Update in between: SetPitch reaches the voice at once.
        Assert.Equal(1.6f, Only(v => v.ForChannel).Pitch);
        Assert.Equal(1f, Only(v => !v.ForChannel).Pitch);

        // A voice handed on to another source starts at that source's pitch.
        _device.Stop(engine);
        _device.Play(Source(loop: true), Alarm);
        // Only proves that the alarm's voice was reused. It still carried 1.6 from the first
        // source, so the start has to set the pitch again.
        Assert.Equal(1f, Only(v => v.ForChannel).Pitch);
    }

    [Fact]
    public void MuteAndVolumeApplyToWhatAlreadyPlaysAndToWhatStartsLater()
    {
        var main = Source(loop: true);
        main.Volume = 0.5f;
        _device.Play(main, Music);
        _device.PlayOneShot(main, Click);
        Assert.All(_backend.Voices, v => Assert.Equal(0.5f, v.Volume));

        main.Mute = true;
        _device.Update();
        Assert.All(_backend.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.All(_backend.Voices, v => Assert.True(v.Playing)); // muted, not stopped

        _device.PlayOneShot(main, Coin);
        // The coin's voice is the newest, hence last. It must start silent by itself, since no
        // Update has run since PlayOneShot.
        Assert.Equal(0f, _backend.Voices[^1].Volume);

        main.Mute = false;
        // A volume above the range ends up as 1 on the voices, not 3.
        main.Volume = 3f;
        _device.Update();
        Assert.All(_backend.Voices, v => Assert.Equal(1f, v.Volume));
    }

    [Fact]
    public void ThePlayersMixScalesMusicAndSoundsApartAndMuteSilencesBothWithoutStopping()
    {
        var track = Source(loop: true);
        // Both sources loop, so looping cannot be what tells music from sounds. The track's 0.5
        // also shows that the source's own volume is multiplied with the mix: 0.5 × 1 stays 0.5.
        track.Volume = 0.5f;
        var main = Source(loop: true);
        _device.Play(track, Music);
        _device.Play(main, Alarm);
        _device.PlayOneShot(main, Click);
        // Voice 0 was created for the music, so its clip number tells the music's channel voice
        // from the alarm's.
        var music = Only(v => v.ForChannel && v.Clip == _backend.Voices[0].Clip);

        _device.SetMix(new AudioMix(Sound: 0.5f, Music: 1f, Muted: false));
        _device.Update();
        Assert.Equal(0.5f, music.Volume);
        // Half the scale is a quarter of the amplitude: a step sounds about the same anywhere on the scale.
        Assert.All(_backend.Voices.Where(v => v != music), v => Assert.Equal(0.25f, v.Volume));

        _device.SetMix(new AudioMix(Sound: 1f, Music: 0f, Muted: false));
        _device.PlayOneShot(main, Coin);
        // A sound that starts after SetMix takes the new level immediately, while voices already
        // playing get it from the next Update.
        Assert.Equal(1f, _backend.Voices[^1].Volume);
        _device.Update();
        Assert.Equal(0f, music.Volume);

        _device.SetMix(new AudioMix(Sound: 1f, Music: 1f, Muted: true));
        _device.Update();
        Assert.All(_backend.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.All(_backend.Voices, v => Assert.True(v.Playing));
    }

    [Fact]
    public void ClipsAreSynthesisedOnFirstUseOnceAndSharedByClipsOfTheSameRecipe()
    {
        // Creating the device renders nothing; the first use of a clip does.
        Assert.Empty(_backend.Clips);
        var main = Source();
        _device.PlayOneShot(main, Coin);
        _device.PlayOneShot(main, Coin);
        _device.Play(main, Coin);
        // Another name with the same kind and length must find the samples already loaded, as must
        // the channel voice of the Play above.
        _device.PlayOneShot(main, new AudioClip("coinToo", SoundKind.Coin, 0.1f));

        var samples = Assert.Single(_backend.Clips);
        Assert.Equal(SoundSynth.Render(SoundKind.Coin, 0.1f), samples);
    }

    [Fact]
    public void SourcesThatFellSilentAreLetGoAndTheirVoicesServeTheNextOnes()
    {
        // As scene after scene creates its own sources for the same music and effects.
        for (var scene = 0; scene < 5; scene++)
        {
            var track = Source(loop: true);
            var effects = Source();
            _device.Play(track, Music);
            _device.PlayOneShot(effects, Click);
            // Ends the click the way a real one runs out, so that Update can let its source go.
            // The track is let go by Stop instead, and the count must reach 0 through both ways.
            _backend.Finish(_backend.Voices.First(v => !v.ForChannel && v.Playing));
            _device.Update();
            _device.Stop(track);
            Assert.Equal(0, _device.SoundingChannels);
        }
        // One channel voice and one one-shot voice served all five rounds; without reuse there
        // would be ten.
        Assert.Equal(2, _backend.Voices.Count);
    }

    [Fact]
    public void TheFrameUpdateAllocatesNothingOnceSoundsAreRunning()
    {
        // Sources 0 and 2 loop the alarm, 1 and 3 play the music once.
        var sources = Enumerable.Range(0, 4).Select(i => Source(loop: i % 2 == 0)).ToList();
        foreach (var source in sources)
        {
            _device.Play(source, source.Loop ? Alarm : Music);
            _device.PlayOneShot(source, Click);
        }
        // Runs once before measuring, so that one-time costs of the first Update stay out of the
        // count.
        _device.Update();

        // Counts this thread's allocations only, so tests running in parallel cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 200; frame++)
        {
            // Steps through 0, 0.5 and 1, so the measured updates have volumes to change and not
            // just idle frames.
            sources[frame % 4].Volume = frame % 3 / 2f;
            sources[1].Mute = frame % 2 == 0;
            // Voice 0 belongs to a looping source, so frames 0, 50, 100 and 150 also measure a
            // restart.
            if (frame % 50 == 0) _backend.Finish(_backend.Voices[0]);
            _device.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One Update before the measurement and 200 within it, each passed on to the backend once.
        Assert.Equal(201, _backend.Updates);
    }

    [Fact]
    public void WithoutASoundDeviceEveryCallDoesNothingAndTheLogSaysSoOnce()
    {
        var log = new DebugLog();
        // A null backend stands for a machine without sound; each call must return quietly and the
        // log must hold a single line after all of them.
        var device = new RaylibAudioDevice(null, log);
        var source = Source(loop: true);

        device.Play(source, Music);
        device.PlayOneShot(source, Click);
        device.Update();
        device.Stop(source);
        device.Dispose();

        Assert.False(device.HasDevice);
        Assert.Equal(new[] { RaylibAudioDevice.NoDeviceMessage }, log.Lines);
    }

    [Fact]
    public void OpeningTheMachineSoundDeviceNeverFailsAndReportsAMissingOneOnce()
    {
        var log = new DebugLog();
        using (var device = RaylibAudioDevice.Open(log))
        {
            var source = Source();
            device.PlayOneShot(source, Click);
            device.Update();
            device.Stop(source);
            // Passes on machines with and without sound: the message is expected once exactly when
            // HasDevice is false.
            Assert.Equal(device.HasDevice ? 0 : 1, log.Lines.Count(l => l == RaylibAudioDevice.NoDeviceMessage));
        }
        // Runs after the using block, so anything logged while disposing is checked too.
        Assert.DoesNotContain(log.Lines, l => l != RaylibAudioDevice.NoDeviceMessage);
    }

    [Fact]
    public void DisposeReleasesTheBackendAndLaterCallsDoNothing()
    {
        var main = Source();
        _device.Play(main, Music);
        _device.Dispose();
        _device.Dispose();
        Assert.True(_backend.Disposed);

        _device.PlayOneShot(main, Click);
        _device.Update();
        // The one voice is from the Play before Dispose; the later one-shot created none.
        Assert.Single(_backend.Voices);
    }
}
