/*
 * Picks the sky and light settings for a scene from its words or, failing those, from random
 * draws. For always runs Pick first and then lets recognised words replace the result with a
 * preset, keeping only the side or position of the picked sun. Both build their variations using
 * with, which copies the record, so the shared presets stay unchanged.
 */
using SkiaSharp;

namespace Kelmoor.MediaGen.Drawing;

/// <summary>Time of day and weather: sky colours, where the sun stands and how the light falls.</summary>
public sealed record Mood(
    string Name,
    SKColor SkyTop,
    SKColor SkyHorizon,
    SKColor Sun,
    bool SunVisible,
    float SunX,
    float SunY,
    SKColor Haze,
    SKColor Light,
    SKColor CloudLit,
    SKColor CloudShade,
    float ShadowStrength,
    float GrassTint)
{
    /// <summary>+1 when the light comes from the left (shadows fall right), -1 otherwise.</summary>
    public float LightSide => SunX < 0.5f ? 1f : -1f;

    /// <summary>A time of day the words ask for ("at dawn", "sunset", "night"), else one picked by the seed.</summary>
    public static Mood For(string words, Rng rng, bool allowDusk = true)
    {
        // Picking before the words are tested means the same random draws are used whatever they
        // say. allowDusk limits only this pick; the word "night" still returns Dusk.
        var picked = Pick(rng, allowDusk);
        words = Words.Stem(words);
        // The first match wins, so the order matters: "summer evening" gives Golden, because
        // evening is tested before summer.
        if (Words.Has(words, "dawn", "sunrise", "morning")) return Morning with { SunX = picked.SunX < 0.5f ? 0.2f : 0.8f, SunY = 0.78f };
        if (Words.Has(words, "sunset", "evening")) return Golden with { SunX = picked.SunX < 0.5f ? 0.15f : 0.85f, SunY = 0.72f };
        if (Words.Has(words, "night", "dusk", "twilight")) return Dusk with { SunX = picked.SunX < 0.5f ? 0.2f : 0.8f };
        if (Words.Has(words, "june", "summer", "noon")) return Midday with { SunX = picked.SunX };
        return picked;
    }

    public static Mood Pick(Rng rng, bool allowDusk = true)
    {
        // The limits are cumulative, so the shares are 28, 28, 22, 14 and 8 percent for an even
        // roll. Without dusk, Golden takes the last 8.
        float roll = rng.Next();
        Mood m = roll switch
        {
            < 0.28f => Morning,
            < 0.56f => Midday,
            < 0.78f => Golden,
            < 0.92f => Overcast,
            _ => allowDusk ? Dusk : Golden,
        };
        // Move the sun a little so two mornings never look identical.
        float sx = Math.Clamp(m.SunX + rng.Range(-0.12f, 0.12f), 0.08f, 0.92f);
        // Mirroring follows the clamp and stays within it, since 0.08 and 0.92 are symmetric: 0.27
        // becomes 0.73.
        if (rng.Chance(0.5f)) sx = 1f - sx;
        // The 0.8 limit lies below Dusk's own 0.82, so a picked dusk ends between 0.76 and 0.8,
        // while one asked for by word keeps 0.82.
        return m with { SunX = sx, SunY = Math.Clamp(m.SunY + rng.Range(-0.06f, 0.06f), 0.08f, 0.8f) };
    }

    /// <summary>
    /// Arguments are positional and many neighbours share a type, so two swapped colours would
    /// still compile.
    /// </summary>
    public static readonly Mood Morning = new("morning",
        SKColor.Parse("#86B3D9"), SKColor.Parse("#F4E6CF"), SKColor.Parse("#FFF3D6"), true, 0.22f, 0.55f,
        SKColor.Parse("#DCE6EA"), SKColor.Parse("#FFF4DE"), SKColor.Parse("#FFFBF3"), SKColor.Parse("#C9CFDA"),
        0.32f, 0.05f);

    public static readonly Mood Midday = new("midday",
        SKColor.Parse("#4F8FC7"), SKColor.Parse("#D4E7F1"), SKColor.Parse("#FFFDF4"), true, 0.7f, 0.16f,
        SKColor.Parse("#CFE0EA"), SKColor.Parse("#FFFFFF"), SKColor.Parse("#FFFFFF"), SKColor.Parse("#C4D1DE"),
        0.42f, 0.1f);

    public static readonly Mood Golden = new("golden",
        SKColor.Parse("#6F8FBF"), SKColor.Parse("#F7C894"), SKColor.Parse("#FFD89A"), true, 0.8f, 0.62f,
        SKColor.Parse("#F1D2B0"), SKColor.Parse("#FFD9A8"), SKColor.Parse("#FFE7CC"), SKColor.Parse("#C7A7A8"),
        0.38f, 0.0f);

    /// <summary>
    /// SunX still counts with the sun hidden, because LightSide reads it.
    /// </summary>
    public static readonly Mood Overcast = new("overcast",
        SKColor.Parse("#9FB0BC"), SKColor.Parse("#E5E5DE"), SKColor.Parse("#F2F1EA"), false, 0.4f, 0.25f,
        SKColor.Parse("#DADDD8"), SKColor.Parse("#F2F2EC"), SKColor.Parse("#F1F1EC"), SKColor.Parse("#B7BFC6"),
        0.16f, -0.05f);

    public static readonly Mood Dusk = new("dusk",
        SKColor.Parse("#3E5183"), SKColor.Parse("#EFA27C"), SKColor.Parse("#FFC48A"), true, 0.75f, 0.82f,
        SKColor.Parse("#C9A3A0"), SKColor.Parse("#F6B98E"), SKColor.Parse("#F9C9B0"), SKColor.Parse("#8E7F9E"),
        0.3f, -0.18f);
}
