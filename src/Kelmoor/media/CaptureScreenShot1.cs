using System.Text.RegularExpressions;
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Media;

/// <summary>
/// A developer aid: while the C key is held, each frame is written as a JPEG to {P}/Screen_{resName}/Sceen_{i}.jpeg, the
/// number counting on across runs ("CaptureSnap"). The scene adds it only when the "Dev:CaptureScreenShots" setting is on.
/// </summary>
public partial class CaptureScreenShot1 : Component
{
    public const string PrefKey = "CaptureSnap";

    public int i;
    public string resName = "";

    protected override void Awake()
    {
        if (Prefs.HasKey(PrefKey)) i = Prefs.GetInt(PrefKey);
    }

    protected override void Update()
    {
        // A "c" typed into a text field is a letter, not the shortcut.
        if (!Input.GetKey(Key.C) || Runtime.Current.Events.KeyboardCaptured) return;
        i++;
        Capture(FilePath(App.PersistentDataPath, resName, i));
    }

    /// <summary>{P}/Screen_{tag}/Sceen_{n}.jpeg, the tag cut down to letters, digits, '-' and '_' so it names one folder under {P}.</summary>
    public static string FilePath(string dataPath, string tag, int n)
    {
        var safe = SafeTag().Replace(tag ?? "", "");
        if (safe.Length > 40) safe = safe[..40];
        return Path.Combine(dataPath, "Screen_" + safe, "Sceen_" + n + ".jpeg");
    }

    [GeneratedRegex("[^A-Za-z0-9_-]")]
    private static partial Regex SafeTag();

    private static void Capture(string path)
    {
        var rt = Runtime.Current;
        int w = rt.DisplayState.Width, h = rt.DisplayState.Height;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface == null) return;
        rt.Render(surface.Canvas, w, h);
        // The offscreen picture took this frame's redraw; the window still needs its own.
        rt.RequestRender();
        var image = surface.Snapshot();
        Task.Run(() =>
        {
            using (image)
            using (var data = image.Encode(SKEncodedImageFormat.Jpeg, 90))
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    AtomicFile.WriteAllBytes(path, data.AsSpan());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Screenshot " + path + ": " + e.Message); }
            }
        }).Forget("CaptureScreenShot1.Run");
    }

    protected override void OnDisable()
    {
        Prefs.SetInt(PrefKey, i);
        Prefs.Save();
    }
}
