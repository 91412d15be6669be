using Kelmoor.Platform;

namespace Kelmoor.Media;

/// <summary>The panoramic material the 360° viewers draw: its main texture ("_MainTex") is the equirectangular picture.</summary>
public sealed class PanoramaMaterial
{
    public const string MainTex = "_MainTex";

    public Texture? mainTexture { get; set; }

    /// <summary>The views that show this material; they follow its texture.</summary>
    internal List<PanoramaView> Views { get; } = new();

    public void SetTexture(string slot, Texture? texture)
    {
        if (slot != MainTex) throw new ArgumentException("A panoramic material has only " + MainTex + ".", nameof(slot));
        mainTexture = texture;
        foreach (var v in Views) v.Texture = texture;
    }

    public Texture? GetTexture(string slot) => slot == MainTex ? mainTexture : null;

    /// <summary>Destroys the main texture and leaves the slot empty.</summary>
    public void ReleaseMainTexture()
    {
        var t = mainTexture;
        SetTexture(MainTex, null);
        t?.Dispose();
    }

    /// <summary>Makes the view show this material now and whenever its texture changes.</summary>
    public void Bind(PanoramaView view)
    {
        if (!Views.Contains(view)) Views.Add(view);
        view.Texture = mainTexture;
    }

    public void Unbind(PanoramaView view) => Views.Remove(view);
}
