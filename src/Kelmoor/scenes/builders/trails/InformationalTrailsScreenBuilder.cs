/*
 * Builds the screen that lists an informational trail's stops and the rows in that list. Build
 * sets up the header and a vertical scroll, then gives the view the scroll, its content node and
 * Row as the template. The view can call Row once per stop, and each call returns a SculpTrailPoi
 * whose picture and text fields are ready to be filled.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>An informational trail's stops: a list of cards under the header, no map.</summary>
public static class InformationalTrailsScreenBuilder
{
    public const float RowHeight = 300;

    public static ScreenInformationalTrailsUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenInformationalTrailsUI>(uiRoot, "InformationalPoi", Theme.Background);
        view.txtTitle = ScreenFrame.Header(parent, null, "", view.OnBack);
        var body = ScreenFrame.Body(parent);
        var (scroll, content, _) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapLarge), 32);
        view.scrollRect = scroll;
        view.contentParent = content;
        view.trail_poi_Template = Row;
        return view;
    }

    /// <summary>One stop row: picture, name, a few lines of description and a chevron.</summary>
    public static SculpTrailPoi Row(Node parent)
    {
        // SculpTrailPoi joins the row before its picture and labels exist. Deferring Awake until
        // this block is left means the components wake with those fields already assigned.
        using (Runtime.Current.DeferAwake())
        {
            var row = new Node("Stop", parent);
            row.AddComponent(new LayoutElement { PreferredHeight = RowHeight, MinHeight = RowHeight });
            var card = Ui.Card(row);
            var stop = row.AddComponent<SculpTrailPoi>();
            var picture = new Node("Thumbnail", row);
            picture.AnchorMin = new Vector2(0, 0);
            picture.AnchorMax = new Vector2(0, 1);
            picture.Pivot = new Vector2(0, 0.5f);
            picture.OffsetMin = new Vector2(24, 24);
            // Width 300 - 48 = 252 equals the height left between the 24-unit insets, so the
            // picture is square.
            picture.OffsetMax = new Vector2(24 + RowHeight - 48, -24);
            stop.bg = StopDetailsScreenBuilder.TrailPicture(picture, "Picture", Theme.CardRadius - 12);
            // The texts start at 316, 40 units right of the picture, and stop 110 short of the
            // right edge, clear of the chevron, which takes up 36 to 96. Name, gap and description
            // need 68 + 10 + 150 = 228 of the 244 units of height.
            var texts = new Node("Texts", row).Stretch(RowHeight + 16, 28, 110, 28);
            texts.AddComponent(new VerticalLayoutGroup { Spacing = 10, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false, ChildAlignment = TextAnchor.MiddleLeft });
            stop.txtname = Ui.Label(texts, "Name", "", TextType.TITLE_2_50, Theme.TextColor);
            stop.txtname.MaxLines = 1;
            stop.txtname.Node.AddComponent(new LayoutElement { PreferredHeight = 68 });
            stop.txtShortDesc = Ui.Label(texts, "Description", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperLeft);
            stop.txtShortDesc.MaxLines = 3;
            stop.txtShortDesc.Node.AddComponent(new LayoutElement { PreferredHeight = 150 });
            var chevron = Ui.Icon(row, "Open", IconKind.ChevronRight, Theme.Primary, 60);
            chevron.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(60, 60));
            row.AddComponent(new Button { TargetGraphic = card, Transition = SelectionTransition.None }).OnClick.AddListener(stop.OnOpenDetailsScreen);
            return stop;
        }
    }
}
