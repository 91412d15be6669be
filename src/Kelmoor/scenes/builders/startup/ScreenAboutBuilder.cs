/*
 * Builds two text pages that share one body. Each public method makes the frame and header for its
 * view, calls Body for the scrolling card, and stores the returned scroll, fitter and text in the
 * view. The detail text starts empty, so the view has to fill it. The pages differ in their header
 * title and in the picture, which only the about us page has.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Art;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The two about pages: a header and a scrolling card with the rich text.</summary>
public static class ScreenAboutBuilder
{
    public static ScreenAboutUsUI BuildAboutUs(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenAboutUsUI>(uiRoot, "AboutUs", Theme.Background);
        // No key and an empty title here, because the Localise call below decides when the scene
        // text may be written.
        view.txtTitle = ScreenFrame.Header(parent, null, "", view.BackToTrails);
        // The header shows the menu's fourth title; the scene text stands in while there is none.
        Ui.Localise(view.txtTitle, "Menu_About_Us", s =>
        {
            var menu = ApiHandler.instance?.data.menuList;
            // With a missing handler, no menu list or three entries, the scene text is used; from
            // four entries on, the title is left untouched, so a language change does not
            // overwrite it.
            if (menu == null || menu.Count < 4) view.txtTitle.Content = s;
        });
        var (scroll, fitter, text) = Body(parent, withPicture: true);
        view.scrollRect = scroll;
        view.contentSizeFitter = fitter;
        view.txtDetails = text;
        return view;
    }

    public static ScreenAboutThisAppUI BuildAboutThisApp(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenAboutThisAppUI>(uiRoot, "AboutThisApp", Theme.Background);
        ScreenFrame.Header(parent, "Menu_About_This_App", "About this app", view.BackToTrails);
        var (scroll, fitter, text) = Body(parent, withPicture: false);
        view.scrollRect = scroll;
        view.contentSizeFitter = fitter;
        view.txtDetails = text;
        return view;
    }

    private static (ScrollRect, ContentSizeFitter, Text) Body(Node parent, bool withPicture)
    {
        var body = ScreenFrame.Body(parent);
        var (scroll, content, fitter) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapMedium, Theme.GapLarge), Theme.GapMedium);
        if (withPicture)
        {
            var picture = new Node("Picture", content);
            picture.AddComponent(new LayoutElement { PreferredHeight = 520, MinHeight = 520 });
            Ui.Card(picture).Color = Theme.Placeholder;
            var mask = new Node("Art", picture).Stretch();
            // The illustration is a child of this mask, so it is clipped to the same rounded
            // corners as the card behind it.
            mask.AddComponent<RectMask2D>().CornerRadius = Theme.CardRadius;
            new Node("Town", mask).Stretch().AddComponent(new TownIllustration { GroundLine = 0.82f });
        }
        var card = new Node("Card", content);
        Ui.Card(card);
        // The card has no fixed height: the group takes it from the text inside plus the padding,
        // so a longer text makes a taller card.
        card.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding + 8, Theme.ScreenPadding + 8, Theme.ScreenPadding, Theme.ScreenPadding),
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        var text = Ui.Label(card, "Details", "", TextType.LONG_DESCRIPTION, Theme.TextColor, TextAnchor.UpperLeft);
        text.Overflow = TextOverflow.Overflow;
        // The details carry markup, which would otherwise show as plain characters.
        text.RichText = true;
        return (scroll, fitter, text);
    }
}
