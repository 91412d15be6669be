/*
 * Builds the offline banner on its own canvas, which starts disabled and without hit testing, and
 * returns the component with its empty message label attached. Its sort order is derived from the
 * menu's, 10 lower, so it follows if that changes.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes;

/// <summary>The offline band: a small dark pill under the header, above the screens and below the popups; touches pass through.</summary>
public static class OfflineBannerBuilder
{
    public const int SortOrder = ScreenFrame.MenuSortOrder - 10;

    public static OfflineBanner Build(Node? parent = null)
    {
        using (Runtime.Current.DeferAwake())
        {
            var root = Ui.CanvasRoot("OfflineBanner", parent, SortOrder, enabled: false, hitTest: false);
            var pill = new Node("Pill", root).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(Theme.HeaderHeight + Theme.GapSmall)),
                new Vector2(1080 - 2 * Theme.ScreenPadding, 84));
            Ui.Fill(pill, Theme.TextColor.WithA(0.82f), 42, raycast: false);
            var dot = new Node("Dot", pill).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Theme.GapMedium + 10, 0), new Vector2(20, 20));
            Ui.Fill(dot, Theme.Accent, 10, raycast: false);
            var text = Ui.Label(pill, "Message", "", TextType.SHORT_DESCRIPTION, Theme.OnPrimary, TextAnchor.MiddleLeft, size: 34);
            // The left inset clears the dot: it starts at GapMedium + 10 and is 20 wide, so the
            // text begins GapSmall after its right edge. Moving or resizing the dot means changing
            // this sum too.
            text.Node.Stretch(Theme.GapMedium + 20 + Theme.GapSmall + 10, 0, Theme.GapMedium, 0);
            text.MaxLines = 1;
            var banner = root.AddComponent<OfflineBanner>();
            banner.txtMsg = text;
            return banner;
        }
    }
}
