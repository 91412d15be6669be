/*
 * Renders still pictures in memory and encodes them to a file. Illustration, Panorama and Flag
 * each wrap their drawing in a callback for Write, which owns the surface, the encoding and the
 * saving. The drawing methods take a bare canvas and derive their variation from the seed, so they
 * can be used apart from any file.
 */
using Kelmoor.MediaGen.Drawing;
using Kelmoor.MediaGen.Scenes;
using SkiaSharp;

namespace Kelmoor.MediaGen.Encode;

/// <summary>Still pictures: illustrations, panoramas and flags, encoded as JPEG or PNG.</summary>
public static class Pictures
{
    public static void Write(string path, int w, int h, bool png, int quality, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("cannot create a drawing surface");
        var canvas = surface.Canvas;
        // JPEG has no alpha channel, so it needs an opaque ground; PNG keeps undrawn areas
        // transparent.
        canvas.Clear(png ? SKColors.Transparent : Colors.OffWhite);
        draw(canvas);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, png ? 100 : quality)
            ?? throw new InvalidOperationException("picture encoding failed");
        // Opened only after encoding has succeeded, so a failed drawing does not truncate an
        // existing picture.
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }

    public static void Illustration(string path, int w, int h, bool png, int quality, PictureSubject subject, ulong seed, string words) =>
        Write(path, w, h, png, quality, c => DrawIllustration(c, w, h, subject, seed, words, Motion.Still));

    /// <summary>The subject's scene, aged like an old photograph when the words date it.</summary>
    public static void DrawIllustration(SKCanvas c, float w, float h, PictureSubject subject, ulong seed, string words, Motion motion)
    {
        var scene = Subjects.SceneFor(subject);
        if (Words.Vintage(words)) Vintage.Draw(c, w, h, seed, () => scene.Draw(c, w, h, seed, words, motion));
        else scene.Draw(c, w, h, seed, words, motion);
    }

    public static void Panorama(string path, int w, bool png, int quality, ulong seed, string words)
    {
        // Full turn by half turn needs a 2:1 picture; an odd width rounds down, so 2049 gives
        // 1024.
        int h = w / 2;
        Write(path, w, h, png, quality, c => DrawPanorama(c, w, h, seed, words, 0));
    }

    /// <summary>The whole panorama with its clouds moved by <paramref name="drift"/> pixels.</summary>
    public static void DrawPanorama(SKCanvas c, float w, float h, ulong seed, string words, float drift)
    {
        // Videos.Panorama360Async repeats this seed, these fork names and their order; change both
        // together or the still and the video will show different places.
        var rng = new Rng(seed);
        var mood = Mood.Pick(rng.Fork("mood"), allowDusk: false);
        PanoramaScene.DrawSky(c, w, h, rng.Fork("sky"), mood);
        Sky.DrawClouds(c, PanoramaScene.Clouds(rng.Fork("clouds"), w, h), mood, drift, w);
        PanoramaScene.DrawLand(c, w, h, rng.Fork("land"), mood, PanoramaScene.KindFor(words));
    }

    public static void Flag(string path, int size, bool png, int quality, string? code) =>
        Write(path, size, size, png, quality, c => Flags.Draw(c, size, code));
}
