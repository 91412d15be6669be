namespace Kelmoor.Platform;

/// <summary>A locale of the string tables: an identifier such as "en" and its name in that language.</summary>
public sealed record Locale(string Code, string Name)
{
    public override string ToString() => $"{Name} ({Code})";
}
