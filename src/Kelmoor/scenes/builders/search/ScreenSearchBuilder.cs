/*
 * Lays out the search screen and wires its input to the view. Build makes the frame, puts the
 * field in a band of fixed height and, in the scrolling column below, adds the hint card, a hidden
 * no-results card and one hidden section per SearchKind. What the view needs later is handed over
 * through the fields of ScreenSearchUI. Result rows are not made here: the view gets Row as a
 * delegate that builds one under a given parent.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Search;

/// <summary>The search screen: the header, the search field under it, and a scrolling column of result groups.</summary>
public static class ScreenSearchBuilder
{
    /// <summary>
    /// The field's height with one small gap above and one below. The results area starts at this
    /// same offset from the top, so the column never runs under the field.
    /// </summary>
    private const float FieldBandHeight = Ui.FieldHeight + 2 * Theme.GapSmall;
    /// <summary>
    /// The least height of a group's header; Section lets it grow with the text size.
    /// </summary>
    private const float SectionHeaderHeight = 96;

    /// <summary>The "UI_Text" key of each group's header.</summary>
    public static string GroupKey(SearchKind kind) => kind switch
    {
        SearchKind.Trail => "Search_Trails",
        SearchKind.Stop => "Search_Stops",
        SearchKind.Event => "Search_Events",
        SearchKind.Offer => "Search_Offers",
        _ => "Search_Links",
    };

    public static ScreenSearchUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenSearchUI>(uiRoot, "Search", Theme.Background);
        ScreenFrame.Header(parent, "Menu_Search", "Search", view.OnBack);
        var body = ScreenFrame.Body(parent);

        var band = Ui.TopBand(body, "SearchBar", 0, FieldBandHeight);
        Ui.Fill(band, Theme.Background);
        var fieldNode = new Node("Field", band).Stretch(Theme.ScreenPadding, Theme.GapSmall, Theme.ScreenPadding, Theme.GapSmall);
        view.searchField = Ui.TextField(fieldNode, "Search_Placeholder");
        // ShowResults receives the new text on each change. Submit drops its argument, so
        // OpenFirstResult has to work from what the view already holds.
        view.searchField.OnValueChanged.AddListener(view.ShowResults);
        view.searchField.OnSubmit.AddListener(_ => view.OpenFirstResult());

        var results = new Node("Results", body).Stretch(0, 0, 0, FieldBandHeight);
        var (scroll, column, _) = Ui.VerticalScroll(results, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, 8, Theme.GapLarge), Theme.GapMedium);
        view.scrollRect = scroll;
        view.hintCard = Card(column, "Hint", "Search_Hint");
        view.emptyCard = Card(column, "NoResults", "Search_No_Results");
        view.emptyCard.SetActive(false);
        // Sections follow the order of the enum's values, which is also their order down the
        // column. A new SearchKind gets a section without a change here, but carries the links
        // header until GroupKey names it.
        foreach (var kind in Enum.GetValues<SearchKind>()) view.sections.Add(Section(column, kind));
        view.resultTemplate = Row;
        return view;
    }

    // The kit's empty card, with room for three lines at any text size: these sentences are longer in some languages.
    private static Node Card(Node column, string name, string key)
    {
        var (card, text) = Ui.EmptyCard(column, name, key, IconKind.Search);
        var size = card.GetComponent<LayoutElement>()!;
        text.Node.Stretch(Theme.ScreenPadding, 40, Theme.ScreenPadding, 196);
        // The height is the text's insets, 196 above and 40 below, plus at least 184 for the text:
        // 420 in all. If three lines need 240, the card becomes 476.
        TextSizeFollower.Follow(card, () => size.PreferredHeight = size.MinHeight = 196 + 40 + Math.Max(184, TextSize.LinesHeight(TextType.SHORT_DESCRIPTION, 3)));
        return card;
    }

    /// <summary>A group: its header (name and count) over its rows.</summary>
    private static SearchSection Section(Node column, SearchKind kind)
    {
        var section = new Node("Group " + kind, column);
        section.AddComponent(new VerticalLayoutGroup { Spacing = Theme.GapSmall, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        section.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var header = new Node("Header", section);
        var headerSize = header.AddComponent(new LayoutElement { PreferredHeight = SectionHeaderHeight, MinHeight = SectionHeaderHeight });
        var title = Ui.LocalisedLabel(header, "Title", GroupKey(kind), TextType.TITLE_2_50, Theme.Primary, TextAnchor.LowerLeft, size: 46);
        title.Node.Stretch(8, 12, 160, 0);
        title.MaxLines = 1;
        // The pill is pinned to the header's lower right corner, 8 in and 120 wide. The title
        // stops 160 short of that edge, which leaves 32 between them.
        var pill = new Node("Count", header).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 14), new Vector2(120, Ui.ChipHeight));
        Ui.Fill(pill, Theme.Primary.WithA(0.1f), Ui.ChipHeight / 2, raycast: false);
        var count = Ui.Label(pill, "Label", "0", TextType.CAPTION_34, Theme.Primary, TextAnchor.MiddleCenter);
        count.Node.Stretch();
        count.MaxLines = 1;
        // One title line plus 30, but not under 96: a line of 60 keeps 96, a line of 80 gives 110.
        TextSizeFollower.Follow(header, () => headerSize.PreferredHeight = headerSize.MinHeight = Math.Max(SectionHeaderHeight, TextSize.LinesHeight(TextType.TITLE_2_50, 1) + 30));
        var rows = new Node("Rows", section);
        rows.AddComponent(new VerticalLayoutGroup { Spacing = Theme.GapSmall, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        rows.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        // Hidden from the start, so a group without results does not show a header with a count of
        // 0.
        section.SetActive(false);
        return new SearchSection { Kind = kind, Node = section, Count = count, Rows = rows };
    }

    /// <summary>One result: the kit's list row.</summary>
    public static SearchResultRow Row(Node parent)
    {
        var (row, button, picture, title, subtitle) = Ui.ListRow(parent, "Result");
        var result = row.AddComponent<SearchResultRow>();
        result.bg = picture;
        result.txtTitle = title;
        result.txtSubtitle = subtitle;
        button.OnClick.AddListener(result.OnClickResult);
        return result;
    }
}
