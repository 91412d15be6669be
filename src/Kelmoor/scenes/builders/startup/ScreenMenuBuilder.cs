/*
 * Builds the side menu: a dim that closes it on a tap, a panel on the left, the brand block, and a
 * scrolling list of headings and entries. Heading and Entry append rows to the list, so the order
 * of the calls in Build is the order on screen. Entry returns the row, its toggle if it has one,
 * and its label, and Build sorts these into the lists that ScreenMenuUI works with. The positions
 * in those lists carry meaning, so adding or moving an entry means checking them as well.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The side menu's layout: a panel from the left over a dim, the brand on top, the entries in sections.</summary>
public static class ScreenMenuBuilder
{
    /// <summary>
    /// The panel's right edge, measured from the left side of the screen; the dim beyond it stays
    /// open to taps.
    /// </summary>
    public const float PanelWidth = 860;
    // Ten entries under four headings fit a 9:16 screen without scrolling.
    private const float EntryHeight = 116;
    private const float HeadingHeight = 80;
    /// <summary>
    /// Also the top inset of the entry list. Ten entries of 116, four headings of 80, the list's
    /// padding of 48 and this block add up to 1868.
    /// </summary>
    private const float BrandHeight = 340;

    public static ScreenMenuUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenMenuUI>(uiRoot, "Menu", Theme.Dim, ScreenMotion.SlideFromLeft, ScreenFrame.MenuSortOrder);
        // A tap on the dim beside the panel closes the menu.
        var bg = view.Node.Find(UIBase.BACKGROUND)!;
        bg.AddComponent(new Button { Transition = SelectionTransition.None }).OnClick.AddListener(view.CloseMenu);

        var panel = new Node("Panel", parent);
        // Anchored to the left edge over the full height, so only the width is fixed and the panel
        // follows the screen's height.
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(0, 1);
        panel.Pivot = new Vector2(0, 0.5f);
        panel.OffsetMin = Vector2.Zero;
        panel.OffsetMax = new Vector2(PanelWidth, 0);
        Ui.Card(panel, radius: 0);

        // Brand block
        var brand = Ui.TopBand(panel, "Brand", 0, BrandHeight);
        Ui.Fill(brand, Theme.Primary);
        var logo = new Node("Logo", brand).Stretch(Theme.ScreenPadding, 44, Theme.ScreenPadding, 70);
        var mark = Ui.Icon(logo, "Mark", IconKind.Trail, Theme.OnPrimary, 96);
        mark.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 20), new Vector2(96, 96));
        mark.StrokeWidth = 1.8f;
        var name = Ui.Label(logo, "Name", "Kelmoor", TextType.TITLE_1_60, Theme.OnPrimary, size: 84, fixedSize: true);
        name.Node.Stretch(130, 70, 0, 0);
        name.MaxLines = 1;
        var sub = Ui.LocalisedLabel(logo, "Subtitle", "Visitor_Guide", TextType.SHORT_DESCRIPTION, Theme.OnPrimary.WithA(0.8f), TextAnchor.UpperLeft);
        sub.Node.AnchorMin = new Vector2(0, 0);
        sub.Node.AnchorMax = new Vector2(1, 0);
        sub.Node.Pivot = new Vector2(0.5f, 0);
        sub.Node.OffsetMin = new Vector2(134, 0);
        sub.Node.OffsetMax = new Vector2(0, 76);
        sub.MaxLines = 1;
        view.logoAnimation = logo.AddComponent<LogoAnimation>();
        var close = Ui.IconButton(brand, "Close", IconKind.Close, Theme.OnPrimary, view.CloseMenu);
        close.Node.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), close.Node.SizeDelta);

        // Entries
        var listArea = new Node("Entries", panel).Stretch(0, 0, 0, BrandHeight);
        var (_, list, _) = Ui.VerticalScroll(listArea, new RectOffset(24, 24, 24, 24), 0);
        view.menuListParent = list;
        // The entries given this group share one highlight: turning one on turns the others off,
        // and AllowSwitchOff = false keeps a second tap from clearing it.
        var group = list.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        view.toggleGroup = group;

        // One handler for the screen, captured by the tap action of the share entry below.
        var share = view.Node.AddComponent<NativeShareHandler>();

        var explore = Heading(list, "Menu_Section_Explore");
        // The last argument is the entry's position in MenuTexts, by which the view is asked for a
        // server title: 0 trails, 1 events, 2 links, 3 about us. Entries with -1 always use the
        // scene text.
        var (trailsRow, trailsToggle, trailsLabel) = Entry(list, "Trails", IconKind.Trail, "Trails", group, () => view.OpenTrailList().Forget("ScreenMenuBuilder.OpenTrailList"), view, 0);
        // No group is passed, so this entry gets no toggle and is never highlighted; the language
        // and offline data entries do the same.
        var (searchRow, _, _) = Entry(list, "Search", IconKind.Search, "Menu_Search", null, () => view.OpenSearchScreen().Forget("ScreenMenuBuilder.OpenSearchScreen"), view, -1);
        var (discountRow, discountToggle, _) = Entry(list, "VillageDiscounts", IconKind.Tag, "Village_Discounts", group, () => view.OpenVillageDiscount().Forget("ScreenMenuBuilder.OpenVillageDiscount"), view, -1);
        var whatsOn = Heading(list, "Menu_Section_Whats_On");
        var (eventsRow, eventsToggle, eventsLabel) = Entry(list, "UpcomingEvents", IconKind.Calendar, "Upcoming_Events", group, () => view.OpenUpcomingEvents().Forget("ScreenMenuBuilder.OpenUpcomingEvents"), view, 1);
        var (linksRow, linksToggle, linksLabel) = Entry(list, "LocalLinks", IconKind.Link, "Local_Links", group, () => view.OpenLocalLinksScreen().Forget("ScreenMenuBuilder.OpenLocalLinksScreen"), view, 2);
        var about = Heading(list, "Menu_Section_About");
        var (aboutUsRow, aboutUsToggle, aboutUsLabel) = Entry(list, "AboutUs", IconKind.People, "Menu_About_Us", group, () => view.OpenAboutUsScreen().Forget("ScreenMenuBuilder.OpenAboutUsScreen"), view, 3);
        var (aboutAppRow, aboutAppToggle, aboutAppLabel) = Entry(list, "AboutThisApp", IconKind.Info, "Menu_About_This_App", group, () => view.OpenAboutThisAppScreen().Forget("ScreenMenuBuilder.OpenAboutThisAppScreen"), view, -1);
        var more = Heading(list, "Menu_Section_More");
        var (languageRow, _, _) = Entry(list, "Language", IconKind.Globe, "Menu_Language", null, () => view.OpenMultiLanguageScreen().Forget("ScreenMenuBuilder.OpenMultiLanguageScreen"), view, -1);
        var (offlineRow, _, _) = Entry(list, "OfflineData", IconKind.Download, "Menu_Offline_Data", null, () => view.OpenOfflineDataScreen().Forget("ScreenMenuBuilder.OpenOfflineDataScreen"), view, -1);
        // The view's own handler runs first, then the share itself.
        var (shareRow, shareToggle, shareLabel) = Entry(list, "Share", IconKind.Share, "Menu_Share", group, () =>
        {
            view.OnClickShareAppButton();
            share.ShareText();
        }, view, -1);

        view.digitalTrail = trailsToggle;
        view.villageDiscount = discountToggle;
        view.upcomingEvetns = eventsToggle;
        view.localLinks = linksToggle;
        view.aboutUs = aboutUsToggle;
        view.aboutThisApp = aboutAppToggle;
        view.shareWithOthers = shareToggle;
        // The seven entries that were given the group, so none of these toggles is null. Passing
        // null as the group for one of them would put a null in this list.
        view.trailsToggles = new List<Toggle> { trailsToggle!, discountToggle!, eventsToggle!, linksToggle!, aboutUsToggle!, aboutAppToggle!, shareToggle! };
        // The order must match the menuTextIndex values passed to Entry. If events and links
        // changed places here, each would be checked against the other's server title.
        view.MenuTexts = new List<Text> { trailsLabel, eventsLabel, linksLabel, aboutUsLabel };
        // Holds two labels more than MenuTexts and has links before events, so an index into one
        // list does not fit the other.
        view.labelTextList = new List<Text> { trailsLabel, linksLabel, eventsLabel, aboutUsLabel, aboutAppLabel, shareLabel };
        // Pairs a heading with the rows under it, in screen order. A new entry has to be added to
        // its section here as well as to the list.
        view.Sections = new List<(Node, Node[])>
        {
            (explore, new[] { trailsRow, searchRow, discountRow }),
            (whatsOn, new[] { eventsRow, linksRow }),
            (about, new[] { aboutUsRow, aboutAppRow }),
            (more, new[] { languageRow, offlineRow, shareRow }),
        };
        return view;
    }

    /// <summary>
    /// Returns the whole row and not the label, because the view's Sections refer to the heading as
    /// a node.
    /// </summary>
    private static Node Heading(Node list, string key)
    {
        var row = new Node("Heading " + key, list);
        row.AddComponent(new LayoutElement { PreferredHeight = HeadingHeight, MinHeight = HeadingHeight });
        var t = Ui.LocalisedLabel(row, "Label", key, TextType.CAPTION_34, Theme.TextSecondary, TextAnchor.LowerLeft);
        t.Node.Stretch(36, 14, 36, 0);
        t.MaxLines = 1;
        return row;
    }

    /// <summary>An entry: icon and label on a row that highlights while its toggle is on; a tap runs the handler.</summary>
    private static (Node Row, Toggle? Toggle, Text Label) Entry(Node list, string name, IconKind icon, string key, ToggleGroup? group, Action onTap, ScreenMenuUI view, int menuTextIndex)
    {
        var row = new Node(name, list);
        row.AddComponent(new LayoutElement { PreferredHeight = EntryHeight, MinHeight = EntryHeight });
        // The fill is clear but still takes taps, which makes the full width of the row the target
        // and not just the icon and label.
        var hit = Ui.Fill(row, Color.Clear, EntryHeight / 2);
        var highlight = new Node("Highlight", row).Stretch();
        var highlightImg = Ui.Fill(highlight, Theme.Primary.WithA(0.1f), EntryHeight / 2);
        // The highlight lies over the hit area, so it must let taps through to it.
        highlightImg.RaycastTarget = false;
        var iconGraphic = Ui.Icon(row, "Icon", icon, Theme.Primary, 60);
        // The pivot is the icon's centre, so 36 + 30 puts its left edge at 36 and its right edge
        // at 96. The label starts at 132, another 36 on.
        iconGraphic.Node.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(36 + 30, 0), new Vector2(60, 60));
        // Before localisation is ready the key itself is the text; the Localise callback below
        // replaces it.
        var label = Ui.Label(row, "Label", Localization.IsInitialized ? Localization.GetLocalizedString(Ui.Table, key) : key, TextType.SUB_TITLE_50, Theme.TextColor, size: 44);
        label.Node.Stretch(132, 0, 24, 0);
        label.MaxLines = 1;
        // Server titles, where the menu list gives one, win over the scene text in any locale.
        Ui.Localise(label, key, s =>
        {
            // A negative index ends the test before the view is asked, so HasServerTitle is only
            // called with a real position.
            if (menuTextIndex < 0 || !view.HasServerTitle(menuTextIndex)) label.Content = s;
        });
        Toggle? toggle = null;
        if (group != null)
        {
            toggle = row.AddComponent(new Toggle { TargetGraphic = hit, Transition = SelectionTransition.None });
            toggle.Graphic = highlightImg;
            toggle.Group = group;
        }
        else
        {
            // Without a toggle nothing would switch the highlight off, and the row would look
            // selected all the time.
            highlight.SetActive(false);
        }
        // The button sits beside the toggle on the same row: the toggle only moves the highlight,
        // the button runs the handler.
        var button = row.AddComponent(new Button { TargetGraphic = hit });
        button.OnClick.AddListener(onTap);
        return (row, toggle, label);
    }
}
