using Kelmoor.MediaGen.Content;

namespace Kelmoor.MediaGen.Encode;

/// <summary>Narration: espeak-ng in the record's language, then MP3.</summary>
public static class Sound
{
    public static async Task NarrationAsync(string outPath, string text, string language, string bitrate, CancellationToken ct)
    {
        var work = Path.Combine(Path.GetTempPath(), $"kelmoor-mediagen-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            // The text goes through a file, never the command line, so content can't become options.
            var textFile = Path.Combine(work, "text.txt");
            var wav = Path.Combine(work, "speech.wav");
            await File.WriteAllTextAsync(textFile, text, new System.Text.UTF8Encoding(false), ct);
            await Tool.RunAsync("espeak-ng", ["-v", Languages.VoiceFor(language), "-b", "1", "-s", "150", "-w", wav, "-f", textFile], ct: ct);
            await Tool.FfmpegAsync(["-y", "-i", wav, "-af", "apad=pad_dur=0.4", "-ac", "1", "-c:a", "libmp3lame", "-b:a", bitrate,
                "-map_metadata", "-1", "-fflags", "+bitexact", "-f", "mp3", outPath], ct: ct);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
