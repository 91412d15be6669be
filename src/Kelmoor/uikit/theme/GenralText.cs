namespace Kelmoor.UIKit;

/// <summary>The shared text-style table that text components look their style up in.</summary>
[Serializable]
public class GenralText
{
    public List<TextProperty> textProperties = new();

    /// <summary>The first entry of a type, or an all-default style when the table has none.</summary>
    public TextProperty Find(TextType type)
    {
        foreach (var p in textProperties)
        {
            if (p.type == type) return p;
        }
        return default;
    }
}
