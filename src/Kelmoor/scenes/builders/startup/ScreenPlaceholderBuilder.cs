/*
 * Builds one generic page for any ScreenType. Build uses the type for the node's name, the title
 * and the choice of a back button, then places a badge, the title and a short line on a card of
 * fixed size. TitleKey supplies the text key for both the header and the card, so the two titles
 * agree.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>A stand-in for a screen not built yet: its header (title, back where the screen has one, menu) and a calm card.</summary>
public static class ScreenPlaceholderBuilder
{
    /// <summary>The "UI_Text" key of each screen's title.</summary>
    public static string TitleKey(ScreenType type) => type switch
    {
        ScreenType.TrailList or ScreenType.PhysicalPoi or ScreenType.InformationalPoi => "Trails",
        ScreenType.PhysicalPoiDetails or ScreenType.InformationalPoiDetails => "Stop",
        ScreenType.UpcomingEvents => "Upcoming_Events",
        ScreenType.EventsDetails => "Event",
        ScreenType.VillageDiscount => "Village_Discounts",
        ScreenType.VillageDiscDetails => "Offer",
        ScreenType.Quiz => "Quiz",
        ScreenType.VideoPlayerCamera => "Guidance",
        ScreenType.PhysicalPoiMap or ScreenType.EventPoiMap or ScreenType.DiscountPoiMap => "Map",
        ScreenType.Video360 => "Video_360",
        ScreenType.Image360 => "Image_360",
        ScreenType.LocalLinks => "Local_Links",
        ScreenType.LocalLinkDetails => "Local_Link",
        ScreenType.AboutUs => "Menu_About_Us",
        ScreenType.AboutThisApp => "Menu_About_This_App",
        ScreenType.MultiLanguage => "Menu_Language",
        _ => "Menu",
    };

    public static ScreenPlaceholderUI Build(Node uiRoot, ScreenType type)
    {
        var (view, parent) = ScreenFrame.Build<ScreenPlaceholderUI>(uiRoot, type.ToString(), Theme.Background);
        // One view class serves all the types, so it has to be told which screen it stands for.
        view.screenType = type;
        // The type's name is the fallback title. A null handler is passed where HasBack says the
        // screen has no way back.
        ScreenFrame.Header(parent, TitleKey(type), type.ToString(), ScreenPlaceholderUI.HasBack(type) ? view.OnBack : null);
        var body = ScreenFrame.Body(parent);
        // The 620 is shared out by fixed offsets: the badge from 72 to 272, the title from 312 to
        // 392, the line from 412 to 552. A change to one part means moving those below it.
        var card = Ui.TopBand(body, "Card", Theme.GapLarge, 620, Theme.ScreenPadding);
        Ui.Card(card);
        var badge = new Node("Badge", card).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(200, 200));
        Ui.Fill(badge, Theme.Accent.WithA(0.12f), 100);
        Ui.Icon(badge, "Icon", IconKind.Compass, Theme.Accent, 110);
        var title = Ui.SectionLabel(card, "Title", TitleKey(type), TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleCenter);
        Ui.TopFill(title.Node, 312, 80);
        title.MaxLines = 1;
        var line = Ui.LocalisedLabel(card, "Line", "Coming_Soon", TextType.LONG_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperCenter);
        // TopFill sets the offsets first, then the line is drawn in by GapLarge on both sides.
        Ui.TopFill(line.Node, 412, 140).OffsetMin += new Vector2(Theme.GapLarge, 0);
        line.Node.OffsetMax -= new Vector2(Theme.GapLarge, 0);
        line.MaxLines = 3;
        return view;
    }
}
