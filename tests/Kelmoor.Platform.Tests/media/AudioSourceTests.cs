/*
 * Plays a narration clip through an audio source with no audible device and checks its position,
 * pause, seek, end, loop and one-shot effect. The test app supplies the runtime clock, and
 * DemoMedia.StepUntil steps the app until a condition holds. Position and events are read from the
 * source, while the last test also waits for the media child processes to go.
 */
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Media;

public class AudioSourceTests
{
    /// <summary>
    /// Takes the first mp3 by sorted path, so that repeated runs over the same folder use the same
    /// clip.
    /// </summary>
    private static AudioClip Narration() =>
        AudioClip.FromMpeg(File.ReadAllBytes(Directory.GetFiles(DemoMedia.File("media/audio/en"), "*.mp3").Order().First()), "narration")!;

    [Fact]
    public void Without_a_device_a_clip_plays_silently_on_the_runtime_clock_to_its_end()
    {
        using var app = new TestApp();
        var source = new Node("Sound").AddComponent<AudioSource>();
        var clip = Narration();
        int ended = 0;
        source.Ended += _ => ended++;
        source.Clip = clip;
        source.Play();
        Assert.False(source.IsAudible);
        Assert.True(DemoMedia.StepUntil(app, () => source.Time > 1.0f), "position advances");
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Length, clip.Length - 0.1f, clip.Length + 0.1f);

        source.Pause();
        float paused = source.Time;
        app.Advance(0.5f);
        // Half a second passes on the clock, yet the position must agree to three decimals: a
        // pause holds the place.
        Assert.Equal(paused, source.Time, 3);

        source.Play();
        // Seeking to 0.3 seconds before the end avoids playing the whole clip.
        source.Time = clip.Length - 0.3f;
        Assert.True(DemoMedia.StepUntil(app, () => ended == 1), "ended");
        Assert.False(source.IsPlaying);
        // Keeps running after the end to show that the event is raised once and not again on later
        // frames.
        app.Advance(0.5f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_never_ends()
    {
        using var app = new TestApp();
        var source = new Node("Sound").AddComponent<AudioSource>();
        int ended = 0;
        source.Ended += _ => ended++;
        source.Loop = true;
        source.Clip = Narration();
        source.Play();
        Assert.True(DemoMedia.StepUntil(app, () => source.Time > 0.5f));
        // From 0.1 seconds before the end, 0.4 seconds of play passes the end and lands about 0.3
        // seconds into the next round, so the new position is smaller than the old one.
        source.Time = source.Length - 0.1f;
        float before = source.Time;
        app.Advance(0.4f);
        Assert.True(source.Time < before, $"wrapped: {before} then {source.Time}");
        Assert.True(source.IsPlaying);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void An_effect_plays_over_the_narration_and_disabling_the_source_silences_both()
    {
        using var app = new TestApp();
        var source = new Node("Sound").AddComponent<AudioSource>();
        var clip = Narration();
        source.Clip = clip;
        source.Play();
        source.PlayOneShot(clip);
        Assert.True(DemoMedia.StepUntil(app, () => source.Time > 0.3f));
        Assert.True(source.IsPlayingEffect);
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPlayingEffect);
        // Processes take real time to exit after the source falls silent, so this waits instead of
        // checking once.
        Assert.True(VideoPlayerTests.SpinUntil(() => DemoMedia.MediaChildren() == 0));
    }
}
