/*
 * Checks AudioSource from both sides: what the source says of itself (IsPlaying, Clip) and what it
 * sends to the recording device, read back as lines such as "Main: play horn". Setup builds a
 * scene with one source, and the tests then call it and step frames, because the end of a clip and
 * the stop of a destroyed object only come as frames pass. The order of the recorded lines
 * matters, and an event too many fails a test as much as a missing one.
 */
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Audio sources as the recording device hears them.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// The last argument is the length in seconds. The 30 s of music outlast each test that plays
    /// it, so there only a stop can end it.
    /// </summary>
    private static readonly AudioClip Music = new("music", SoundKind.PlayMusic, 30);
    private static readonly AudioClip Click = new("click", SoundKind.Click, 0.1f);
    /// <summary>
    /// One second is 60 frames, which is why the tests look after 59 frames and after 61.
    /// </summary>
    private static readonly AudioClip Horn = new("horn", SoundKind.Horn, 1f);

    /// <summary>
    /// The configure action runs while the scene is being built, so a PlayOnAwake set there is in
    /// place before the scene has loaded. Settings made on the returned source come after that.
    /// </summary>
    private static (FrameStepper Stepper, AudioSource Source) Setup(Action<AudioSource>? configure = null,
        GameObject? parent = null)
    {
        AudioSource? src = null;
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            src = s.CreateObject("Main").AddComponent<AudioSource>();
            configure?.Invoke(src);
        }).Load("S");
        return (stepper, src!);
    }

    [Fact]
    public void PlayWithNoClipPlaysNothing()
    {
        var (stepper, src) = Setup();
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Empty(stepper.Audio.Events);
    }

    [Fact]
    public void PlayStartsTheAssignedClipUntilItEndsUnlessItLoops()
    {
        var (stepper, src) = Setup();
        src.Clip = Horn;
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(new[] { "Main: play horn" }, stepper.Audio.Lines());
        // Looks one frame before the end and one frame after it, so that rounding on frame 60
        // itself cannot decide the test.
        stepper.Step(59);
        Assert.True(src.IsPlaying);
        stepper.Step(2);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play(); // restarts
        // Ten seconds are ten lengths of the horn, yet the device gets one more play event and no
        // more: a loop is not sent again each time round.
        stepper.Step(600);
        Assert.True(src.IsPlaying);
        Assert.Equal(new[] { "Main: play horn", "Main: play horn" }, stepper.Audio.Lines());
    }

    [Fact]
    public void TheClipLengthCountsInRealTimeSoAFrozenGameDoesNotHoldASound()
    {
        var (stepper, src) = Setup();
        src.Clip = Horn;
        src.Play();
        // With a time scale of 0 game time stands still, so a clip timed by it would still be
        // playing after 61 frames.
        stepper.Engine.Time.TimeScale = 0;
        stepper.Step(61);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PlayOneShotPlaysOverTheChannelAndLeavesTheAssignedClip()
    {
        var (stepper, src) = Setup();
        src.Clip = Music;
        src.Play();
        src.PlayOneShot(Click);
        // A null clip is passed over without an error and leaves no event, as the two lines
        // expected below show.
        src.PlayOneShot(null);
        Assert.Same(Music, src.Clip);
        Assert.True(src.IsPlaying);
        Assert.Equal(new[] { "Main: play music", "Main: once click" }, stepper.Audio.Lines());

        var (stepper2, quiet) = Setup();
        // A one-shot on an idle source is heard but does not make the source count as playing.
        quiet.PlayOneShot(Click);
        Assert.Null(quiet.Clip);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(new[] { "Main: once click" }, stepper2.Audio.Lines());
    }

    [Fact]
    public void StopSilencesTheChannel()
    {
        var (stepper, src) = Setup();
        src.Clip = Music;
        src.Loop = true;
        src.Play();
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "Main: play music", "Main: stop" }, stepper.Audio.Lines());
        // The clip stays assigned after a stop, so a later Play needs no new one.
        Assert.Same(Music, src.Clip);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipWhenTheObjectIsCreated()
    {
        var (stepper, src) = Setup(s =>
        {
            s.Clip = Music;
            s.PlayOnAwake = true;
        });
        Assert.True(src.IsPlaying);
        Assert.Equal(new[] { "Main: play music" }, stepper.Audio.Lines());
    }

    [Fact]
    public void HidingTheObjectOrAParentStopsAPlayingSource()
    {
        AudioSource? child = null;
        GameObject? parent = null;
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            parent = s.CreateObject("Parent");
            child = s.CreateObject("Child", parent).AddComponent<AudioSource>();
            child.Clip = Music;
            child.Loop = true;
        }).Load("S");
        child!.Play();
        // Only the parent is switched off; the child's own flag is untouched, so the stop has to
        // reach it down the hierarchy.
        parent!.SetActive(false);
        Assert.False(child.IsPlaying);
        Assert.Equal(new[] { "Child: play music", "Child: stop" }, stepper.Audio.Lines());

        // Showing again does not restart it.
        parent.SetActive(true);
        stepper.Step();
        Assert.False(child.IsPlaying);
        Assert.Equal(2, stepper.Audio.Events.Count);

        // A source that does not play sends nothing when hidden.
        child.GameObject.SetActive(false);
        Assert.Equal(2, stepper.Audio.Events.Count);
    }

    [Fact]
    public void AHiddenObjectsSourceStaysSilent()
    {
        var (stepper, src) = Setup(s => s.Clip = Music);
        src.GameObject.SetActive(false);
        // Calls made while the object is hidden are dropped: neither the clip nor the one-shot
        // leaves an event.
        src.Play();
        src.PlayOneShot(Click);
        Assert.False(src.IsPlaying);
        Assert.Empty(stepper.Audio.Events);
    }

    [Fact]
    public void DestroyingTheObjectStopsItsSoundAtTheEndOfTheFrame()
    {
        var (stepper, src) = Setup(s =>
        {
            s.Clip = Music;
            s.Loop = true;
        });
        src.Play();
        stepper.Scene.Destroy(src.GameObject);
        // Destroy takes effect at the end of the frame, so right after the call the play is still
        // the only event; the stop follows with the next step.
        Assert.Single(stepper.Audio.Events);
        stepper.Step();
        Assert.Equal(new[] { "Main: play music", "Main: stop" }, stepper.Audio.Lines());
    }

    [Fact]
    public void MuteAndVolumeAreSettingsOfTheSource()
    {
        var (_, src) = Setup();
        Assert.False(src.Mute);
        Assert.Equal(1f, src.Volume);
        src.Mute = true;
        src.Volume = 0.25f;
        Assert.True(src.Mute);
        Assert.Equal(0.25f, src.Volume);
    }

    [Fact]
    public void TheSilentDeviceAcceptsEveryCall()
    {
        // There is no recording to compare here: the test passes when none of the calls throws.
        var services = EngineServices.Silent();
        AudioSource? src = null;
        var stepper = new FrameStepper(services).WithScene("S", s => src = s.CreateObject("x").AddComponent<AudioSource>()).Load("S");
        src!.Clip = Music;
        src.Play();
        src.PlayOneShot(Click);
        src.Stop();
        stepper.Step();
    }
}
