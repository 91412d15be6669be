using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One group of results on the search screen: its header with the count, and its rows (reused as the query changes).</summary>
public sealed class SearchSection
{
    public required SearchKind Kind { get; init; }
    public required Node Node { get; init; }
    public required Text Count { get; init; }
    public required Node Rows { get; init; }
    public List<SearchResultRow> Pool { get; } = new();
}

/// <summary>
/// Search over the trails, stops, events, offers and local links of the current language: results grouped by kind as the
/// visitor types, a hint while the field is empty, a friendly card when nothing matches.
/// </summary>
public class ScreenSearchUI : UIScreenView
{
    public InputField searchField = null!;
    public ScrollRect scrollRect = null!;
    public Node hintCard = null!;
    public Node emptyCard = null!;
    public List<SearchSection> sections = new();
    public Func<Node, SearchResultRow> resultTemplate = null!;

    /// <summary>Text to start with at the next show (what the visitor began typing elsewhere).</summary>
    public static string? PendingQuery { get => Opening.Query; set => Opening.Query = value; }

    // The letters of the frame that opened the screen are in the text it was opened with already.
    private static long _openedInFrame { get => Opening.Frame; set => Opening.Frame = value; }

    private sealed class OpeningState
    {
        public string? Query;
        public long Frame = -1;
    }

    private static OpeningState Opening => AppScope.Current.Get<OpeningState>();

    private SearchIndex? _index;
    private ScreenType _returnTo = ScreenType.TrailList;
    private bool _awaitingFocus;

    /// <summary>The screen the back action returns to.</summary>
    public ScreenType ReturnTo => _returnTo;

    /// <summary>The index of the content as it is now; built again after any list arrives (a reload, a language change).</summary>
    public SearchIndex Index => _index ??= SearchIndex.Build(ApiHandler.instance?.data ?? new ApiData());

    /// <summary>The groups shown for the current text.</summary>
    public List<SearchGroup> Results { get; private set; } = new();

    protected override void OnEnable() => Events.WebRequestCompleted += ContentArrived;

    protected override void OnDisable() => Events.WebRequestCompleted -= ContentArrived;

    private void ContentArrived(API_TYPE type, string? _)
    {
        if (type is not (API_TYPE.API_TRAILS or API_TYPE.API_TRAIL_POIS or API_TYPE.API_EVENTS or API_TYPE.API_DISCOUNTS or API_TYPE.API_LOCAL_LINK)) return;
        _index = null;
        if (IsCanvasEnabled) ShowResults(searchField.Text);
    }

    /// <summary>Opens the search screen, starting with a text.</summary>
    public static void Open(string text)
    {
        PendingQuery = text;
        _openedInFrame = Time.FrameCount;
        UIController.instance.ShowNextScreen(ScreenType.Search, 0.2f);
    }

    public override void OnScreenShowCalled()
    {
        var previous = UIController.instance.previousScreen;
        if (previous is not (ScreenType.None or ScreenType.Search or ScreenType.Menu or ScreenType.PopupMSG or ScreenType.PopupDownloding or ScreenType.Splash))
        {
            _returnTo = previous;
        }
        LoadMissingLists();
        searchField.SetTextWithoutNotify(PendingQuery ?? "");
        PendingQuery = null;
        _awaitingFocus = true;
        ShowResults(searchField.Text);
        base.OnScreenShowCalled();
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    public override void OnScreenShowAnimationCompleted()
    {
        base.OnScreenShowAnimationCompleted();
        _awaitingFocus = false;
        searchField.Focus();
    }

    // A visitor typing on from another screen's field keeps typing while this screen opens: letters typed before the
    // field has the keyboard are not lost.
    protected override void Update()
    {
        var typed = Input.InputString;
        if (typed.Length == 0 || Runtime.Current.Events.KeyboardCaptured || Time.FrameCount == _openedInFrame) return;
        if (PendingQuery != null) PendingQuery += typed;
        else if (_awaitingFocus) searchField.Text += typed;
    }

    public override void OnScreenHideCalled()
    {
        _awaitingFocus = false;
        searchField.Blur();
        base.OnScreenHideCalled();
    }

    public override void OnBack() => UIController.instance.ShowNextScreen(_returnTo, 0.2f);

    // Offers, and lists a failed start left empty, are asked for here; their arrival fills the results in.
    private static void LoadMissingLists()
    {
        var loader = ApiHandler.instance;
        if (loader == null || loader.IsDestroyed) return;
        var data = loader.data;
        if (data.villageDiscounts.Count == 0) loader.GetVillageDiscount(false);
        if (data.sculptureEvents.Count == 0) loader.GetSculptureEvetns(false);
        if (data.localLinks.Count == 0) loader.GetLocalLinks();
    }

    /// <summary>Enter in the field: opens the best match, as a tap on it would.</summary>
    public void OpenFirstResult()
    {
        if (SearchIndex.Best(Results) is { } best) SearchResultRow.Open(best);
    }

    /// <summary>Shows the groups for a text: rows are reused, so typing rebuilds nothing.</summary>
    public void ShowResults(string query)
    {
        bool blank = SearchText.Fold(query).Length == 0;
        Results = blank ? new List<SearchGroup>() : Index.Find(query, Listings.ContentCulture().TwoLetterISOLanguageName == "de");
        hintCard.SetActive(blank);
        emptyCard.SetActive(!blank && Results.Count == 0);
        foreach (var section in sections)
        {
            var group = Results.FirstOrDefault(g => g.Kind == section.Kind);
            section.Node.SetActive(group != null);
            if (group == null) continue;
            section.Count.Content = group.Entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < group.Entries.Count; i++)
            {
                if (i == section.Pool.Count) section.Pool.Add(resultTemplate(section.Rows));
                var row = section.Pool[i];
                row.Node.SetActive(true);
                row.SetEntry(group.Entries[i]);
            }
            for (int i = group.Entries.Count; i < section.Pool.Count; i++) section.Pool[i].Node.SetActive(false);
        }
        if (!scrollRect.IsDestroyed) scrollRect.VerticalNormalizedPosition = 1f;
    }
}
