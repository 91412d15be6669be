using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes;

/// <summary>The narration's mini-player: a white card floating over the bottom of every screen, above the screens and below
/// the menu and popups. The badge and the stop's name open its page; play and pause, close on the right; a thin progress line.</summary>
public static class MiniPlayerBuilder
{
    public const int SortOrder = ScreenFrame.MenuSortOrder - 20;
    public const float Height = 168;

    public static NarrationMiniPlayer Build(Node? parent = null)
    {
        using (Runtime.Current.DeferAwake())
        {
            var root = Ui.CanvasRoot("MiniPlayer", parent, SortOrder, enabled: false);
            var card = Ui.BottomBand(root, "Card", Theme.GapSmall, Height, Theme.GapSmall);
            Ui.Card(card);
            var mini = root.AddComponent<NarrationMiniPlayer>();
            mini.stopPages = new StopPages();

            // The left part, badge and texts, is one button to the stop's page.
            var open = new Node("Open", card).Stretch(0, 0, 264, 0);
            var hit = Ui.Fill(open, Color.Clear);
            open.AddComponent(new Button { TargetGraphic = hit, Transition = SelectionTransition.None }).OnClick.AddListener(mini.OpenStop);
            var badge = new Node("Badge", open).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Theme.GapSmall + 8, 4), new Vector2(104, 104));
            Ui.Fill(badge, Theme.Primary.WithA(0.1f), 52, raycast: false);
            Ui.Icon(badge, "Icon", IconKind.Headphones, Theme.Primary, 56);
            mini.txtTitle = Ui.Label(open, "Title", "", TextType.SHORT_DESCRIPTION, Theme.TextColor);
            mini.txtTitle.Node.Stretch(160, 80, 0, 24);
            mini.txtTitle.MaxLines = 1;
            mini.txtTime = Ui.Label(open, "Time", "", TextType.CAPTION_34, Theme.TextSecondary);
            mini.txtTime.Node.Stretch(160, 30, 0, 88);
            mini.txtTime.MaxLines = 1;

            var play = Ui.RoundButton(card, "Play", IconKind.Play, 112, primary: true, mini.PlayPause);
            play.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-136, 4), play.Node.SizeDelta);
            mini.playIcon = play.Node.Find("Icon")!.GetComponent<Icon>()!;
            var close = Ui.IconButton(card, "Close", IconKind.Close, Theme.TextSecondary, mini.Close, size: 104);
            close.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Theme.GapSmall, 4), close.Node.SizeDelta);

            var line = Ui.BottomBand(card, "Progress", 14, 8, Theme.CardRadius);
            mini.progress = Ui.ProgressBar(line, Theme.Divider, Theme.Accent, 8);
            return mini;
        }
    }
}
