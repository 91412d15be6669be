/*
 * Builds a mono background track in memory and stores it as a WAV file. Synthesize lays a chord
 * into a float buffer, adds wind or chirps to the same buffer, and scales, fades and converts to
 * 16 bits last, so that the layers mix before any rounding. WriteWav's header must describe
 * exactly those samples, which is why both use SampleRate.
 */
namespace Kelmoor.MediaGen.Encode;

/// <summary>A quiet background for the videos: a soft chord with a few bird calls, or a breath of wind.</summary>
public static class Ambience
{
    public const int SampleRate = 44100;

    public static short[] Synthesize(ulong seed, float seconds, bool wind)
    {
        var rng = new Drawing.Rng(seed);
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float[] chord = rng.Pick(new[]
        {
            new[] { 220f, 277.18f, 329.63f, 440f },
            new[] { 196f, 246.94f, 293.66f, 392f },
            new[] { 174.61f, 220f, 261.63f, 349.23f },
        });
        float[] phase = chord.Select(_ => rng.Range(0, MathF.Tau)).ToArray();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0;
            for (int k = 0; k < chord.Length; k++)
            {
                // Each note swells between 0.2 and 1 at its own slow rate; dividing by the note
                // count below keeps the sum within -1 to 1.
                float swell = 0.6f + 0.4f * MathF.Sin(MathF.Tau * (0.13f + k * 0.05f) * t + phase[k]);
                s += MathF.Sin(MathF.Tau * chord[k] * t + phase[k]) * swell / chord.Length;
            }
            samples[i] = s * (wind ? 0.25f : 0.5f);
        }
        if (wind)
        {
            // Brown-ish noise with a slow gust envelope.
            float y = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SampleRate;
                // A leaky sum: each step keeps 99.5 percent of the last value, which smooths the
                // noise and stops it drifting away without limit.
                y = y * 0.995f + (rng.Next() - 0.5f) * 0.1f;
                float gust = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 0.2f * t + 1.3f);
                samples[i] += y * gust * 0.6f;
            }
        }
        else
        {
            int calls = rng.Int(3, 6);
            for (int c = 0; c < calls; c++)
            {
                // The floor of 0.6 keeps the range in order for short clips; at 7 seconds calls
                // start between 0.5 and 6.
                float start = rng.Range(0.5f, Math.Max(0.6f, seconds - 1f));
                float f0 = rng.Range(2400, 3600), f1 = f0 * rng.Range(1.15f, 1.5f);
                int chirps = rng.Int(2, 4);
                for (int k = 0; k < chirps; k++)
                {
                    int s0 = (int)((start + k * 0.14f) * SampleRate);
                    int len = (int)(0.08f * SampleRate);
                    float ph = 0;
                    for (int i = 0; i < len && s0 + i < n; i++)
                    {
                        float u = i / (float)len;
                        // Phase is accumulated because the pitch glides from f0 to f1; multiplying
                        // the current pitch by elapsed time would sweep too far.
                        ph += MathF.Tau * (f0 + (f1 - f0) * u) / SampleRate;
                        samples[s0 + i] += MathF.Sin(ph) * MathF.Sin(MathF.PI * u) * 0.18f;
                    }
                }
            }
        }
        // Quiet overall, with gentle fades at both ends.
        var pcm = new short[n];
        int fade = SampleRate / 2;
        for (int i = 0; i < n; i++)
        {
            // Zero at the first and last sample, full after half a second. A clip shorter than a
            // second never reaches full level.
            float env = Math.Min(1f, Math.Min(i / (float)fade, (n - 1 - i) / (float)fade));
            pcm[i] = (short)Math.Clamp(samples[i] * env * 0.12f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>A mono 16-bit PCM WAV file.</summary>
    public static void WriteWav(string path, short[] pcm)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int bytes = pcm.Length * 2;
        // The u8 literals write bare bytes; a string would get a length prefix and spoil the
        // header.
        w.Write("RIFF"u8);
        // Counts all that follows this field: 36 remaining header bytes plus samples, so 7 seconds
        // gives 617400 + 36.
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in pcm) w.Write(s);
    }
}
