/*
 * Lays out the screen that shows how much data is stored on the device. Build stacks fixed-height
 * blocks in a scrolling column: the total, a card of rows made from KindRows, a status line, two
 * buttons and a note. Texts for sizes, total and status start empty, and the view receives them
 * together with the bars and buttons to fill and control. Block and Action are the helpers that
 * give each part its height in the column.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The offline data screen's layout: the total on a card, a card with one row and bar per kind, the two actions and a note.</summary>
public static class ScreenOfflineDataBuilder
{
    private const float SummaryHeight = 260;
    private const float RowHeight = 150;
    /// <summary>
    /// Space above the first row and below the last; with four rows the card is 2 * 36 + 4 * 150 =
    /// 672 high.
    /// </summary>
    private const float RowsPadding = 36;
    private const float BadgeSize = 96;

    /// <summary>
    /// The order here is the order on screen and the index into the view's txtSizes and bars: 0
    /// pictures, 1 narration, 2 videos, 3 map tiles. Code that fills those arrays must keep to it.
    /// The key also serves as the name of the row's node.
    /// </summary>
    private static readonly (string Key, IconKind Icon)[] KindRows =
    {
        ("OfflineData_Pictures", IconKind.Picture),
        ("OfflineData_Narration", IconKind.Headphones),
        ("OfflineData_Videos", IconKind.Play),
        ("OfflineData_Map_Tiles", IconKind.Map),
    };

    public static ScreenOfflineDataUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenOfflineDataUI>(uiRoot, "OfflineData", Theme.Background);
        ScreenFrame.Header(parent, "Menu_Offline_Data", "Offline data", view.BackToTrails);
        var body = ScreenFrame.Body(parent);
        var (_, content, _) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapMedium, Theme.GapLarge), 36);

        // The total
        var summary = Block(content, "Summary", SummaryHeight);
        Ui.Card(summary).RaycastTarget = false;
        var badge = new Node("Badge", summary).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Theme.ScreenPadding, 0), new Vector2(140, 140));
        Ui.Fill(badge, Theme.Primary.WithA(0.1f), 70, raycast: false);
        Ui.Icon(badge, "Icon", IconKind.Download, Theme.Primary, 76);
        var saved = Ui.LocalisedLabel(summary, "Saved", "OfflineData_Saved", TextType.CAPTION_34, Theme.TextSecondary);
        // The caption runs from 44 to 104 below the card's top. The total starts at 104, so the
        // two meet without overlapping; both begin 36 to the right of the badge.
        saved.Node.Stretch(Theme.ScreenPadding + 140 + 36, SummaryHeight - 104, Theme.ScreenPadding, 44);
        saved.MaxLines = 1;
        view.txtTotal = Ui.Label(summary, "Total", "", TextType.TITLE_1_60, Theme.TextColor, size: 84);
        view.txtTotal.Node.Stretch(Theme.ScreenPadding + 140 + 36, 36, Theme.ScreenPadding, 104);
        view.txtTotal.MaxLines = 1;

        // One row per kind: icon, name, size, and a bar of its share of the total
        var rows = Block(content, "Kinds", 2 * RowsPadding + KindRows.Length * RowHeight);
        Ui.Card(rows).RaycastTarget = false;
        var sizes = new List<Text>();
        var bars = new List<Slider>();
        for (int i = 0; i < KindRows.Length; i++)
        {
            var (key, icon) = KindRows[i];
            // Rows are placed by hand and not by a layout group: the third, with i = 2, starts at
            // 36 + 2 * 150 = 336.
            var row = Ui.TopBand(rows, key, RowsPadding + i * RowHeight, RowHeight, Theme.ScreenPadding);
            var dot = new Node("Badge", row).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(BadgeSize, BadgeSize));
            Ui.Fill(dot, Theme.Primary.WithA(0.1f), BadgeSize / 2, raycast: false);
            Ui.Icon(dot, "Icon", icon, Theme.Primary, 54);
            var name = Ui.LocalisedLabel(row, "Name", key, TextType.SUB_TITLE_50, Theme.TextColor, size: 44);
            // The 300 kept free on the right is the width of the size label, so a long name cannot
            // run into the figure.
            name.Node.Stretch(BadgeSize + 36, 58, 300, 22);
            name.MaxLines = 1;
            var size = Ui.Label(row, "Size", "", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleRight, size: 44);
            size.Node.AnchorMin = new Vector2(1, 0);
            size.Node.AnchorMax = new Vector2(1, 1);
            size.Node.Pivot = new Vector2(1, 0.5f);
            // The same 58 below and 22 above as the name, which puts both on one line.
            size.Node.OffsetMin = new Vector2(-300, 58);
            size.Node.OffsetMax = new Vector2(0, -22);
            size.MaxLines = 1;
            sizes.Add(size);
            var barNode = new Node("Bar", row);
            barNode.AnchorMin = new Vector2(0, 0);
            barNode.AnchorMax = new Vector2(1, 0);
            barNode.Pivot = new Vector2(0.5f, 0);
            // The bar starts under the name, clear of the badge, and fills 30 to 46 from the row's
            // bottom, 12 below the texts.
            barNode.OffsetMin = new Vector2(BadgeSize + 36, 30);
            barNode.OffsetMax = new Vector2(0, 30 + 16);
            bars.Add(Ui.ProgressBar(barNode, Theme.Divider, Theme.Accent, 16));
        }
        // Both arrays are filled in the same loop, so an index means the same kind in each.
        view.txtSizes = sizes.ToArray();
        view.bars = bars.ToArray();

        var status = Block(content, "Status", 56);
        view.txtStatus = Ui.Label(status, "Status", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.MiddleCenter);
        view.txtStatus.Node.Stretch();
        view.txtStatus.MaxLines = 1;

        // The download is asynchronous and the click does not wait for it, whereas FreeSpace below
        // is called directly.
        view.btnDownloadAgain = Action(content, "DownloadAgain", "OfflineData_Download_Again", true, () => view.DownloadAgain().Forget("ScreenOfflineDataBuilder.DownloadAgain"));
        view.btnFreeSpace = Action(content, "FreeSpace", "OfflineData_Free_Space", false, view.FreeSpace);

        var note = Block(content, "Note", 160);
        var kept = Ui.LocalisedLabel(note, "Kept", "OfflineData_Kept", TextType.LONG_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperCenter);
        kept.Node.Stretch(24, 0, 24, 0);
        kept.MaxLines = 3;
        // Three lines of a long language at a large text size: the note grows rather than cut.
        note.AddComponent(new FitToText { text = kept, minHeight = 160 });
        return view;
    }

    /// <summary>
    /// Gives a node a set height in the column. Minimum and preferred height are equal, so the
    /// layout has no room to squeeze it.
    /// </summary>
    private static Node Block(Node content, string name, float height)
    {
        var n = new Node(name, content);
        n.AddComponent(new LayoutElement { PreferredHeight = height, MinHeight = height });
        return n;
    }

    /// <summary>
    /// Wraps a pill button in a block of button height. The returned button's node carries the
    /// CanvasGroup through which the view can dim it.
    /// </summary>
    private static Button Action(Node content, string name, string key, bool primary, Action onClick)
    {
        var area = Block(content, name, Theme.ButtonHeight);
        var button = Ui.PillButton(area, key, primary, onClick);
        // Dimmed while the action cannot run.
        button.Node.AddComponent<CanvasGroup>();
        return button;
    }
}
