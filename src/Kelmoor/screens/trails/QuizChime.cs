using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>The quiz's correct-answer chime, shipped inside the app (made by demo/tools/make-chime.sh).</summary>
public static class QuizChime
{
    public const string ResourceName = "Kelmoor.assets.correct-answer.mp3";

    private static AudioClip? _clip;

    /// <summary>The chime, read once; null (with an error in the log) when the app was built without it.</summary>
    public static AudioClip? Load()
    {
        if (_clip != null) return _clip;
        using var stream = typeof(QuizChime).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            Log.Error("The correct-answer chime is missing from the app.");
            return null;
        }
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        _clip = AudioClip.FromMpeg(bytes.ToArray(), "correct-answer");
        return _clip;
    }
}
