using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>The kinds of record search finds, in the order their groups show.</summary>
public enum SearchKind
{
    Trail,
    Stop,
    Event,
    Offer,
    LocalLink,
}

/// <summary>One record as search knows it: what its row shows and its folded texts.</summary>
public sealed class SearchEntry
{
    public required SearchKind Kind { get; init; }

    /// <summary>The record itself (a <see cref="Trail"/>, <see cref="Poi"/>, <see cref="SculptureEvent"/>, <see cref="VillageDiscount"/> or <see cref="LocalLink"/>).</summary>
    public required object Record { get; init; }

    public required string Title { get; init; }

    public required string Subtitle { get; init; }

    public required string Picture { get; init; }

    public Texture? Texture { get; init; }

    /// <summary>Position in its content list, so equal matches keep the server's order.</summary>
    public int Order { get; init; }

    internal string FoldedTitle { get; init; } = "";

    internal string FoldedText { get; init; } = "";
}

/// <summary>The records of one kind that match, best first, and how well the first one matches.</summary>
public sealed record SearchGroup(SearchKind Kind, IReadOnlyList<SearchEntry> Entries, int BestScore = 0);

/// <summary>
/// Every trail, stop, event, offer and local link of the content store, folded once (see <see cref="SearchText"/>), and
/// the query over them: each word of the query must appear in the record's title or text; title matches come first.
/// </summary>
public sealed class SearchIndex
{
    // Shorter words match only where a word begins: "in" would otherwise find nearly everything.
    private const int InsideWordMinimum = 3;

    private readonly List<SearchEntry> _entries = new();

    public IReadOnlyList<SearchEntry> Entries => _entries;

    public static SearchIndex Build(ApiData data)
    {
        var index = new SearchIndex();
        int i = 0;
        foreach (var t in data.trails)
        {
            index.Add(SearchKind.Trail, t, t.title, t.sub_title, t.cover_image, t.texture2D, i++, t.summary, t.description);
        }
        i = 0;
        foreach (var p in data.trailPois)
        {
            index.Add(SearchKind.Stop, p, p.Name, p.sub_title, p.thumbnail, p.texture2D, i++, p.short_desc, p.description, p.place_address);
        }
        i = 0;
        foreach (var e in data.sculptureEvents)
        {
            index.Add(SearchKind.Event, e, e.name, e.short_desc, e.main_image, e.texture2D, i++, e.description, e.address);
        }
        i = 0;
        foreach (var d in data.villageDiscounts)
        {
            index.Add(SearchKind.Offer, d, d.business_name, d.short_description, d.image, d.texture2D, i++, d.full_description, d.address);
        }
        i = 0;
        foreach (var l in data.localLinks)
        {
            index.Add(SearchKind.LocalLink, l, l.title, l.sub_title, l.cover_image, null, i++, l.summary, l.description, l.address);
        }
        return index;
    }

    private void Add(SearchKind kind, object record, string title, string subtitle, string picture, Texture? texture, int order, params string[] texts)
    {
        if (string.IsNullOrWhiteSpace(title)) return;
        var plainSubtitle = SearchText.PlainText(subtitle).Trim();
        _entries.Add(new SearchEntry
        {
            Kind = kind,
            Record = record,
            Title = title.Trim(),
            Subtitle = plainSubtitle,
            Picture = picture,
            Texture = texture,
            Order = order,
            FoldedTitle = SearchText.Fold(title),
            FoldedText = SearchText.Fold(plainSubtitle + " " + string.Join(" ", texts.Select(SearchText.PlainText))),
        });
    }

    /// <summary>
    /// The groups with at least one match, in kind order; none for a query without letters or digits. With
    /// <paramref name="umlautSpellings"/> (German content) "ae", "oe" and "ue" in the query also find "ä", "ö" and "ü",
    /// as German is typed on keyboards without them ("muehle" finds "Mühle").
    /// </summary>
    public List<SearchGroup> Find(string query, bool umlautSpellings = false)
    {
        var words = SearchText.Fold(query).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var groups = new List<SearchGroup>();
        if (words.Length == 0) return groups;
        var plain = umlautSpellings ? words.Select(w => w.Replace("ae", "a").Replace("oe", "o").Replace("ue", "u")).ToArray() : null;
        var scored = new List<(SearchEntry Entry, int Score)>();
        foreach (var entry in _entries)
        {
            int score = Score(entry, words);
            if (plain != null) score = Math.Max(score, Score(entry, plain));
            if (score > 0) scored.Add((entry, score));
        }
        foreach (var kind in Enum.GetValues<SearchKind>())
        {
            var hits = scored.Where(s => s.Entry.Kind == kind)
                .OrderByDescending(s => s.Score)
                .ThenBy(s => s.Entry.Order)
                .ToList();
            if (hits.Count > 0) groups.Add(new SearchGroup(kind, hits.Select(h => h.Entry).ToList(), hits[0].Score));
        }
        return groups;
    }

    /// <summary>The best match of all groups (the earlier kind when two match as well).</summary>
    public static SearchEntry? Best(IReadOnlyList<SearchGroup> groups)
    {
        SearchGroup? best = null;
        foreach (var g in groups) if (best == null || g.BestScore > best.BestScore) best = g;
        return best?.Entries[0];
    }

    // 0 when a word is missing; otherwise more for words in the title, and for words found where a word begins.
    private static int Score(SearchEntry entry, string[] words)
    {
        int score = 0;
        foreach (var w in words)
        {
            int s = Best(entry.FoldedTitle, w, 4);
            if (s == 0) s = Best(entry.FoldedText, w, 1);
            if (s == 0) return 0;
            score += s;
        }
        // The title that begins with the query reads as the best answer.
        if (entry.FoldedTitle.StartsWith(string.Join(' ', words), StringComparison.Ordinal)) score += 4;
        return score;
    }

    private static int Best(string text, string word, int weight)
    {
        int at = 0;
        bool inside = false;
        while ((at = text.IndexOf(word, at, StringComparison.Ordinal)) >= 0)
        {
            if (at == 0 || text[at - 1] == ' ') return weight * 2;
            inside = true;
            at++;
        }
        return inside && word.Length >= InsideWordMinimum ? weight : 0;
    }
}
