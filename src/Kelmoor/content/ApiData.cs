using System.Reflection;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The content store: every list the server publishes, in the server's order. Screens read it directly.</summary>
[Serializable]
public class ApiData
{
    public List<WalkThrough> walkThroughs = new();
    public List<Menu> menuList = new();
    public List<Trail> trails = new();
    public List<Poi> trailPois = new();
    public List<SculptureEvent> sculptureEvents = new();
    public List<VillageDiscount> villageDiscounts = new();
    public List<MultiLanguage> multiLanguages = new();
    public ShareWithOther? shareWithOther;
    public string AboutUs = "";
    public string AboutThisApp = "";
    public List<LocalLink> localLinks = new();

    private const string ShippedResource = "Kelmoor.content.ApiData.json";

    /// <summary>Reads the shipped store once on a worker and drops it: the JSON mapper's first use (about 20 ms of building its
    /// type information) then happens while the window opens, not on the way to the first frame.</summary>
    public static void WarmUp() => Task.Run(() =>
    {
        try { _ = ContentJson.Map<ApiData>(ShippedText()); }
        catch (Exception e) when (e is InvalidOperationException or System.Text.Json.JsonException or IOException) { }
    }).Forget("the content store's warm-up");

    private static string ShippedText()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ShippedResource)
            ?? throw new InvalidOperationException("The shipped content store is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A fresh copy of the store that ships with the app (it holds the server's language records).</summary>
    /// <remarks>Flag addresses in the asset are relative to the content server's base address and are resolved against the current one.</remarks>
    public static ApiData Shipped()
    {
        var data = ContentJson.Map<ApiData>(ShippedText())
            ?? throw new InvalidOperationException("The shipped content store is not a JSON object.");
        foreach (var l in data.multiLanguages) l.icon = ResolveAgainstBase(l.icon);
        return data;
    }

    /// <summary>The language record of a language index: the first whose name equals the index's member name in any letter case; none for an index outside the languages.</summary>
    public MultiLanguage? LanguageRecord(int index)
    {
        if (!Enum.IsDefined((LANGUAGES)index)) return null;
        var name = ((LANGUAGES)index).ToString().ToLowerInvariant();
        return multiLanguages.FirstOrDefault(l => l.name.ToLowerInvariant() == name);
    }

    internal static string ResolveAgainstBase(string address)
    {
        // "/media/…" would pass as an absolute file path on Unix: only an address with a scheme is complete.
        if (address.Length == 0 || address.Contains("://", StringComparison.Ordinal)) return address;
        return Uri.TryCreate(GameData.BaseURL, UriKind.Absolute, out var b) ? new Uri(b, address).ToString() : address;
    }
}
