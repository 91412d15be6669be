/*
 * Checks AudioSource playback and the MP3 decoding beneath it, with demo narration and a generated
 * tone. Playback tests run a TestApp and step it until a condition holds, because decoding takes
 * wall time while the position follows the app's clock. The PcmBuffer and clip length tests need
 * no app: they decode directly and wait with VideoPlayerTests.SpinUntil. Tone makes the 440 Hz
 * file once and shares it through the temp folder.
 */
using Kelmoor.Platform.Desktop.Media;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Media;

[Trait("Tier", "Slow")]
public class AudioSourceTests
{
    /// <summary>
    /// Sorting makes the choice of file independent of the order in which the file system lists the
    /// folder.
    /// </summary>
    private static AudioClip Narration() =>
        AudioClip.FromMpeg(File.ReadAllBytes(Directory.GetFiles(DemoMedia.File("media/audio/en"), "*.mp3").Order().First()), "narration")!;

    [Fact]
    public void Without_a_device_a_clip_plays_silently_on_the_runtime_clock_to_its_end()
    {
        using var app = new TestApp();
        var source = new Node("Sound").AddComponent<AudioSource>();
        var clip = Narration();
        // A counter rather than a flag, so that a second Ended in the half second after the end
        // would show.
        int ended = 0;
        source.Ended += _ => ended++;
        source.Clip = clip;
        source.Play();
        // Without a device the source is not audible, yet its position still has to advance.
        Assert.False(source.IsAudible);
        Assert.True(DemoMedia.StepUntil(app, () => source.Time > 1.0f), "position advances");
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Length, clip.Length - 0.1f, clip.Length + 0.1f);

        source.Pause();
        Assert.False(source.IsPlaying, "a paused clip is not playing");
        float paused = source.Time;
        app.Advance(0.5f);
        Assert.Equal(paused, source.Time, 3);

        source.Play();
        // Seeking to 0.3 seconds before the end saves playing the whole clip, and also covers a
        // seek right after resuming.
        source.Time = clip.Length - 0.3f;
        Assert.True(DemoMedia.StepUntil(app, () => ended == 1), "ended");
        Assert.False(source.IsPlaying);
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
        // The end must be decoded before a seek lands near it: the decoder runs in wall time, beside other tests.
        Assert.True(DemoMedia.StepUntil(app, () => source.Time > 0.5f && source.Clip!.Pcm is { IsComplete: true }));
        source.Time = source.Length - 0.1f;
        // From 0.1 seconds before the end, 0.4 seconds of app time crosses it and lands about 0.3
        // seconds into the clip, so a smaller position proves the wrap.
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
        // Deactivating the node has to stop both sounds at once, though the ffmpeg children may
        // take a moment longer to go, hence the wait.
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPlayingEffect);
        Assert.True(VideoPlayerTests.SpinUntil(() => DemoMedia.MediaChildren() == 0));
    }

    [Fact]
    public void A_speed_change_goes_on_from_the_same_second_and_the_clock_runs_at_that_speed()
    {
        using var app = new TestApp();
        var source = new Node("Sound").AddComponent<AudioSource>();
        var clip = Narration();
        source.Clip = clip;
        source.Play();
        Assert.True(DemoMedia.StepUntil(app, () => source.Time > 1.0f), "position advances");
        // Paused, the position stands still, so a shift caused by the tempo change alone can be
        // seen.
        source.Pause();
        float at = source.Time;

        source.Tempo = 1.5f;
        // Time and Length stay in seconds of the unstretched clip: at 1.5 a position of 1.0 stays
        // 1.0 and does not become 0.67.
        Assert.Equal(at, source.Time, 2);
        Assert.False(source.IsPlaying, "a paused clip stays paused at its new speed");
        Assert.InRange(source.Length, clip.Length - 0.15f, clip.Length + 0.15f);

        source.Play();
        // The stretched copy decodes first (real work, in wall time beside other tests): what is timed must be decoded.
        Assert.True(DemoMedia.StepUntil(app, () => source.Time > at + 0.05f && clip.PcmAt(1.5f).IsComplete), "the stretched clip plays");
        float from = source.Time;
        // Then one second of app time plays one and a half of the clip.
        app.Advance(1f);
        Assert.InRange(source.Time - from, 1.3f, 1.7f);
        Assert.InRange(source.Length, clip.Length - 0.15f, clip.Length + 0.15f);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void A_stretched_sound_keeps_its_pitch_and_changes_its_length(float tempo)
    {
        // One second of a 440 Hz tone: a time-stretch keeps 440 crossings a second, a resample would not.
        var tone = File.ReadAllBytes(Tone());
        // The 2.0 is the length before stretching. The result should last 2.0 / tempo: about 2.67
        // seconds at 0.75 and 1.33 at 1.5.
        using var pcm = PcmBuffer.Decode(tone, 2.0, tempo);
        Assert.True(VideoPlayerTests.SpinUntil(() => pcm.IsComplete), "decoded");
        Assert.Null(pcm.Error);
        Assert.InRange(pcm.Seconds, 2.0 / tempo - 0.1, 2.0 / tempo + 0.1);
        var samples = new short[(int)pcm.Frames * PcmBuffer.Channels];
        pcm.Read(0, samples);
        // Left channel, the middle of the sound (clear of the encoder's ramps).
        int start = (int)(pcm.Frames / 4), end = (int)(pcm.Frames * 3 / 4), rises = 0;
        for (int i = start + 1; i < end; i++)
            if (samples[(i - 1) * 2] < 0 && samples[i * 2] >= 0) rises++;
        double hz = rises / ((end - start) / (double)PcmBuffer.SampleRate);
        Assert.InRange(hz, 430, 450);
    }

    [Theory]
    [InlineData("tone")]
    [InlineData("media/audio/en/heron-en.mp3")]
    [InlineData("media/audio/ga/seed-ga.mp3")]
    public void A_clip_declares_the_length_its_decoding_gives(string file)
    {
        // The encoder's own frame and the silence it pads with are not sound: the length leaves them out, as decoders do.
        var bytes = File.ReadAllBytes(file == "tone" ? Tone() : DemoMedia.File(file));
        var clip = AudioClip.FromMpeg(bytes)!;
        using var pcm = PcmBuffer.Decode(bytes, clip.Length);
        Assert.True(VideoPlayerTests.SpinUntil(() => pcm.IsComplete), "decoded");
        Assert.InRange(clip.Length, pcm.Seconds - 0.03, pcm.Seconds + 0.03);
        // The comparison above would pass if both lengths were wrong alike; the tone is known to
        // last two seconds.
        if (file == "tone") Assert.InRange(clip.Length, 1.97f, 2.03f);
    }

    [Fact]
    public void A_cut_off_clip_declares_the_frames_it_holds()
    {
        var bytes = File.ReadAllBytes(Tone());
        // The tone has a constant bit rate, so half its bytes hold about one of its two seconds.
        // The length must come from the frames present, not from what the whole file would last.
        var half = AudioClip.FromMpeg(bytes[..(bytes.Length / 2)])!;
        Assert.InRange(half.Length, 0.8f, 1.2f);
    }

    private static string Tone()
    {
        var path = Path.Combine(Path.GetTempPath(), "kelmoor-tone-440.mp3");
        if (File.Exists(path)) return path;
        // ffmpeg writes under a unique name and the finished file is then moved into place, so
        // tests running side by side never read a half-written tone. Overwriting lets two of them
        // finish in either order.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".mp3";
        using (var p = MediaProcess.Ffmpeg(["-f", "lavfi", "-i", "sine=frequency=440:duration=2", "-c:a", "libmp3lame", "-b:a", "64k", "-y", temp]))
            p.WaitAsync().GetAwaiter().GetResult();
        File.Move(temp, path, true);
        return path;
    }
}
