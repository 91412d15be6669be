using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Turns a downloaded picture into a sprite an image widget shows.</summary>
public static class Asset
{
    /// <summary>A sprite covering the whole texture, centred; none (logged) for no texture.</summary>
    /// <remarks>One texture pixel is one design unit at native size, which is what 100 pixels per unit means on a
    /// canvas of 100 reference pixels per unit. The sprite shares the texture's image: releasing one releases both.</remarks>
    public static Sprite? GetSprite(Texture? texture)
    {
        var image = texture?.Image;
        if (image == null)
        {
            Log.Error("Texture null.");
            return null;
        }
        return Sprite.FromImage(image);
    }
}
