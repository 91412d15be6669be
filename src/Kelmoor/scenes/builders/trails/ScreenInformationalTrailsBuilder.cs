using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>An informational trail's stops: a list of cards under the header, no map.</summary>
public static class ScreenInformationalTrailsBuilder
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

    /// <summary>One stop row, the same as a walking trail's, built with its components' wake deferred.</summary>
    public static SculpTrailPoi Row(Node parent)
    {
        using (Runtime.Current.DeferAwake()) return ScreenPhysicalTrailsListBuilder.Row(parent);
    }
}
