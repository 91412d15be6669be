using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// Pictures resampled once to the pixel size they are shown at. Drawing a large photo scaled down costs a
/// filtered read of the whole photo every frame; a copy at the shown size costs a plain copy. Copies are made
/// on a worker thread; until one is ready the picture is drawn filtered.
/// </summary>
internal static class ScaledImages
{
    private const long ByteBudget = 160L * 1024 * 1024;
    private static readonly Dictionary<Key, Entry> Entries = new();
    private static long _bytes;
    private static long _clock;
    // Pictures a worker is copying from, and those released meanwhile: a picture freed under a worker would crash the process.
    private static readonly Dictionary<SKImage, int> Reading = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<SKImage> ReleaseAfter = new(ReferenceEqualityComparer.Instance);

    /// <summary>Frees a picture now, or once the copy being made from it is done.</summary>
    internal static void Release(SKImage image)
    {
        lock (Entries)
        {
            if (Reading.ContainsKey(image))
            {
                ReleaseAfter.Add(image);
                return;
            }
        }
        image.Dispose();
    }

    /// <summary>Copies still being made for the running app (other apps in the process have their own).</summary>
    internal static int Pending
    {
        get
        {
            var scope = AppScope.Current;
            lock (Entries) return Entries.Values.Count(e => e.Image == null && e.Scope == scope);
        }
    }

    private readonly record struct Key(SKImage Image, SKRectI Source, int Width, int Height);

    private sealed class Entry
    {
        public SKImage? Image;
        public long LastUsed;
        public List<Action>? Waiting = new();
        public AppScope? Scope;
    }

    /// <summary>The copy if it is ready; otherwise starts making it and calls <paramref name="ready"/> on the main thread when done.</summary>
    public static SKImage? Get(SKImage image, SKRectI source, int width, int height, Action ready)
    {
        var key = new Key(image, source, width, height);
        Entry e;
        lock (Entries)
        {
            _clock++;
            if (Entries.TryGetValue(key, out var found))
            {
                found.LastUsed = _clock;
                if (found.Image != null) return found.Image;
                if (found.Waiting != null && !found.Waiting.Contains(ready)) found.Waiting.Add(ready);
                return null;
            }
            e = new Entry { LastUsed = _clock, Scope = AppScope.Current };
            e.Waiting!.Add(ready);
            Entries[key] = e;
            Reading[image] = Reading.GetValueOrDefault(image) + 1;
        }
        var context = Runtime.TryCurrent?.Context;
        bool opaque = image.AlphaType == SKAlphaType.Opaque;
        Task.Run(() =>
        {
            SKImage? result = null;
            try { result = Scale(image, source, width, height, opaque); }
            catch (Exception ex) { Log.Exception(ex); }
            List<Action>? waiting;
            bool release = false;
            lock (Entries)
            {
                if (--Reading[image] == 0)
                {
                    Reading.Remove(image);
                    release = ReleaseAfter.Remove(image);
                }
                waiting = e.Waiting;
                e.Waiting = null;
                if (result != null)
                {
                    e.Image = result;
                    _bytes += (long)width * height * 4;
                    Trim();
                }
                else
                {
                    Entries.Remove(key);
                }
            }
            if (release) image.Dispose();
            // The widgets that asked redraw on the main thread.
            if (release || waiting == null || context == null) return;
            context.Post(_ =>
            {
                foreach (var w in waiting)
                {
                    try { w(); }
                    catch (Exception ex) { Log.Exception(ex); }
                }
            }, null);
        });
        return null;
    }

    private static SKImage? Scale(SKImage image, SKRectI source, int width, int height, bool opaque)
    {
        using var subset = source == new SKRectI(0, 0, image.Width, image.Height) ? null : image.Subset(source);
        var from = subset ?? image;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        using (var pixmap = bitmap.PeekPixels())
        {
            if (!from.ScalePixels(pixmap, new SKSamplingOptions(SKCubicResampler.Mitchell)))
            {
                bitmap.Dispose();
                return null;
            }
        }
        bitmap.SetImmutable();
        var result = SKImage.FromBitmap(bitmap);
        bitmap.Dispose();
        return result;
    }

    private static void Trim()
    {
        if (_bytes <= ByteBudget) return;
        foreach (var (key, e) in Entries.Where(kv => kv.Value.Image != null).OrderBy(kv => kv.Value.LastUsed).ToList())
        {
            if (_bytes <= ByteBudget * 3 / 4) break;
            Entries.Remove(key);
            _bytes -= (long)key.Width * key.Height * 4;
        }
    }
}
