/*
 * Builds three map screens that show a single place: a stop, an event and an offer. Each build
 * method makes the header and the map area, lays a card over the map's bottom edge and lets Fabs
 * put two round buttons above that card. The event and offer screens share PlaceCard and store its
 * parts in their own fields, while the stop screen has a lower card with only the directions
 * button. The card height passed to Fabs must be that of the card actually built, or the buttons
 * would overlap it or float too high.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>The one-place maps: a full-bleed map under the header, round re-centre and position buttons, and a card with directions.</summary>
public static class PlaceMapScreenBuilder
{
    private const float CardHeight = 400;
    private const float SmallCardHeight = 228;

    public static ScreenPhysicalMapUI BuildStopMap(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenPhysicalMapUI>(uiRoot, "PhysicalPoiMap", Theme.Background);
        view.txtTrailTitle = ScreenFrame.Header(parent, null, "", view.OnBack);
        var body = ScreenFrame.Body(parent);
        // The map area is added before the card and the buttons, so that they lie over it.
        view.mapTouchForwarder = TrailParts.MapArea(body);
        var card = Ui.BottomBand(body, "Card", Theme.GapMedium, SmallCardHeight, Theme.ScreenPadding);
        Ui.Card(card);
        // Insets of 48 leave 228 - 96 = 132 units of height for the button.
        var area = new Node("Directions", card).Stretch(48, 48, 48, 48);
        Ui.PillButton(area, "Directions", true, view.OpenMapViaLink);
        Fabs(body, view, SmallCardHeight);
        return view;
    }

    public static ScreenEventPoiMapUI BuildEventMap(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenEventPoiMapUI>(uiRoot, "EventPoiMap", Theme.Background);
        ScreenFrame.Header(parent, "Map", "Map", view.OnBack);
        var body = ScreenFrame.Body(parent);
        view.mapTouchForwarder = TrailParts.MapArea(body);
        var (img, name, desc) = PlaceCard(body, view.OpenMapViaLink);
        view.eventPoiImg = img;
        view.txtEventPoiName = name;
        view.txtEventPoiSubDesc = desc;
        Fabs(body, view, CardHeight);
        return view;
    }

    public static ScreenVillageDiscountPoiMapUI BuildOfferMap(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenVillageDiscountPoiMapUI>(uiRoot, "DiscountPoiMap", Theme.Background);
        ScreenFrame.Header(parent, "Map", "Map", view.OnBack);
        var body = ScreenFrame.Body(parent);
        view.mapTouchForwarder = TrailParts.MapArea(body);
        var (img, name, desc) = PlaceCard(body, view.OpenMapViaLink);
        view.discountPoiImg = img;
        view.txtDiscountPoiName = name;
        view.txtDiscountPoiSubDesc = desc;
        Fabs(body, view, CardHeight);
        return view;
    }

    /// <summary>
    /// Works on the base type PlaceMapScreen, so the three views share one set of handlers.
    /// </summary>
    private static void Fabs(Node body, PlaceMapScreen view, float cardHeight)
    {
        // One gap lies below the card and one between card and buttons. The view gets the same
        // figure as mapClearBottom, so it knows how much of the map's bottom is covered.
        float bottom = cardHeight + Theme.GapMedium * 2;
        view.mapClearBottom = bottom;
        // Stands one button size and 32 units above the position button, so the two never touch.
        TrailParts.Fab(body, "Recenter", IconKind.Recenter, view.ResetZoom, new Vector2(1, 0), new Vector2(-Theme.ScreenPadding, bottom + TrailParts.FabSize + 32));
        TrailParts.Fab(body, "MyPosition", IconKind.Locate, view.ShowMyPosition, new Vector2(1, 0), new Vector2(-Theme.ScreenPadding, bottom));
    }

    // Picture, name and description of the place with the directions button, at the bottom over the map.
    private static (ImageLoader, Text, Text) PlaceCard(Node body, Action directions)
    {
        // Returns image, name and description in that order; the callers unpack them by position.
        var card = Ui.BottomBand(body, "Card", Theme.GapMedium, CardHeight, Theme.ScreenPadding);
        Ui.Card(card);
        var picture = new Node("Picture", card);
        picture.AnchorMin = new Vector2(0, 0);
        picture.AnchorMax = new Vector2(0, 1);
        picture.Pivot = new Vector2(0, 0.5f);
        picture.OffsetMin = new Vector2(24, 24);
        // 400 - 48 = 352 wide, as tall as the space between the insets, hence square.
        picture.OffsetMax = new Vector2(24 + CardHeight - 48, -24);
        var img = Ui.Picture(picture, "Picture", Theme.CardRadius - 12);
        // Starts 32 units right of the picture and is 352 high: the name takes 8 to 76, the
        // description 84 to 194, and the button the last 120, from 232 down.
        var texts = new Node("Texts", card).Stretch(CardHeight + 8, 24, 36, 24);
        var name = Ui.Label(texts, "Name", "", TextType.TITLE_2_50, Theme.TextColor);
        Ui.TopFill(name.Node, 8, 68);
        name.MaxLines = 1;
        var desc = Ui.Label(texts, "Description", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperLeft);
        Ui.TopFill(desc.Node, 84, 110);
        desc.MaxLines = 2;
        var area = Ui.BottomBand(texts, "Directions", 0, 120);
        Ui.PillButton(area, "Directions", true, directions);
        return (img, name, desc);
    }
}
