namespace Kelmoor.Platform;

/// <summary>A sound loaded whole into memory: MPEG audio bytes (an MP3 file) with their name and length.</summary>
public sealed class AudioClip
{
    private readonly byte[] _data;

    private AudioClip(string name, byte[] data, float length, int frequency, int channels)
    {
        Name = name;
        _data = data;
        Length = length;
        Frequency = frequency;
        Channels = channels;
    }

    public string Name { get; set; }

    /// <summary>The encoded bytes, as they came.</summary>
    public ReadOnlyMemory<byte> Data => _data;

    /// <summary>Seconds of sound.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    // Decoded once, on first play, and kept with the clip so an effect replays at once.
    internal PcmBuffer? Pcm { get; set; }

    // The last other speed asked for; one at a time, as a stretched copy of a long narration is megabytes.
    private PcmBuffer? _stretched;

    /// <summary>The sound decoded at a speed (pitch kept), decoding it when first asked for.</summary>
    internal PcmBuffer PcmAt(float tempo)
    {
        if (tempo == 1f) return Pcm ??= PcmBuffer.Decode(_data, Length);
        if (_stretched == null || _stretched.Tempo != tempo) _stretched = PcmBuffer.Decode(_data, Length, tempo);
        return _stretched;
    }

    /// <summary>Reads MPEG audio (layers I–III, with or without an ID3v2 tag); null when the bytes hold no MPEG audio frames.</summary>
    public static AudioClip? FromMpeg(byte[] data, string name = "")
    {
        int pos = SkipId3(data);
        int frames = 0, rate = 0, channels = 0;
        double seconds = 0;
        double? tagged = null;
        while (pos + 4 <= data.Length)
        {
            if (!TryFrame(data.AsSpan(pos), out int length, out int samples, out int frameRate, out int frameChannels))
            {
                // Before the first frame, tolerate junk; after it, the stream ends at the first bad header (tags, padding).
                if (frames > 0) break;
                pos++;
                continue;
            }
            if (pos + length > data.Length) break;
            if (frames == 0)
            {
                rate = frameRate;
                channels = frameChannels;
                // An encoder's Xing/Info frame is no sound: it counts the frames and, with a LAME extension, the silence
                // the encoder put before and after, which decoders trim.
                tagged = TaggedSeconds(data.AsSpan(pos, length), samples, frameRate, frameChannels);
                if (tagged != null)
                {
                    frames++;
                    pos += length;
                    continue;
                }
            }
            seconds += (double)samples / frameRate;
            frames++;
            pos += length;
        }
        // One lone sync word can appear by chance in any file; real audio has a run of frames.
        if (frames < 2) return null;
        // A cut-off file says more than it holds: the frames present decide then.
        double declared = tagged is { } t && t <= seconds + 0.2 ? t : seconds;
        return new AudioClip(name, data, (float)declared, rate, channels);
    }

    public override string ToString() => $"AudioClip {Name} {Length:0.00} s";

    /// <summary>The seconds an Xing or Info frame declares (frames less the encoder's delay and padding); null when the frame is sound.</summary>
    private static double? TaggedSeconds(ReadOnlySpan<byte> frame, int samples, int rate, int channels)
    {
        bool mpeg1 = samples == 1152 && rate >= 32000;
        int at = 4 + (mpeg1 ? (channels == 1 ? 17 : 32) : (channels == 1 ? 9 : 17));
        if (frame.Length < at + 8) return null;
        var tag = frame.Slice(at, 4);
        if (!(tag.SequenceEqual("Xing"u8) || tag.SequenceEqual("Info"u8))) return null;
        int flags = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(frame.Slice(at + 4, 4));
        int p = at + 8;
        if ((flags & 1) == 0 || frame.Length < p + 4) return null;
        long count = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(p, 4));
        p += 4;
        if ((flags & 2) != 0) p += 4;
        if ((flags & 4) != 0) p += 100;
        if ((flags & 8) != 0) p += 4;
        long total = count * samples;
        // The LAME extension: 9 bytes of encoder name, then at byte 21 the delay and the padding, 12 bits each.
        if (frame.Length >= p + 24)
        {
            int delay = frame[p + 21] << 4 | frame[p + 22] >> 4;
            int padding = (frame[p + 22] & 0x0F) << 8 | frame[p + 23];
            if (delay + padding < total) total -= delay + padding;
        }
        return count > 0 ? total / (double)rate : null;
    }

    private static int SkipId3(byte[] d)
    {
        if (d.Length < 10 || d[0] != 'I' || d[1] != 'D' || d[2] != '3') return 0;
        int size = (d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F);
        bool footer = (d[5] & 0x10) != 0;
        return Math.Min(d.Length, 10 + size + (footer ? 10 : 0));
    }

    private static readonly int[,] Bitrates =
    {
        // MPEG-1 layer I, II, III; MPEG-2/2.5 layer I, II/III (kbit/s), by index 0..15.
        { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, -1 },
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, -1 },
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, -1 },
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, -1 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, -1 },
    };

    private static readonly int[] Mpeg1Rates = { 44100, 48000, 32000 };

    private static bool TryFrame(ReadOnlySpan<byte> h, out int length, out int samples, out int rate, out int channels)
    {
        length = samples = rate = channels = 0;
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return false;
        int version = (h[1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        int layer = (h[1] >> 1) & 3;   // 1: III, 2: II, 3: I
        int bitrateIndex = (h[2] >> 4) & 15;
        int rateIndex = (h[2] >> 2) & 3;
        int padding = (h[2] >> 1) & 1;
        if (version == 1 || layer == 0 || bitrateIndex == 0 || bitrateIndex == 15 || rateIndex == 3) return false;
        bool mpeg1 = version == 3;
        int row = mpeg1 ? 3 - layer : layer == 3 ? 3 : 4;
        int bitrate = Bitrates[row, bitrateIndex] * 1000;
        rate = Mpeg1Rates[rateIndex] / (version == 3 ? 1 : version == 2 ? 2 : 4);
        channels = ((h[3] >> 6) & 3) == 3 ? 1 : 2;
        if (layer == 3)
        {
            samples = 384;
            length = (12 * bitrate / rate + padding) * 4;
        }
        else
        {
            samples = layer == 1 && !mpeg1 ? 576 : 1152;
            length = samples / 8 * bitrate / rate + padding;
        }
        return length >= 4;
    }
}
