/*
 * Builds a video area for a layout column: a hidden root, a holder for players, and two
 * alternative player trees to put in that holder. Build gives the controller both template methods
 * as delegates, so no player exists until one is called with a parent node. Each template
 * assembles its tree inside a DeferAwake scope, wires the parts into a player component and
 * returns the outermost node. The depth of that component differs between the two, so adding or
 * removing a wrapper node changes where it is found.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Media;

/// <summary>The inline video area of the detail screens and its two player templates (a file player; a poster for streaming links).</summary>
public static class InlineVideoBuilder
{
    /// <summary>Height of the video area in a details column, 16:9 on the 984-wide measure.</summary>
    public const float AreaHeight = 554f;

    /// <summary>Builds the area as a child of <paramref name="parent"/> (a layout column) and the controller on it; the area starts hidden.</summary>
    public static InlineVideoController Build(Node parent)
    {
        var root = new Node("InlineVideo", parent);
        root.AddComponent(new LayoutElement { PreferredHeight = AreaHeight, MinHeight = AreaHeight });
        var holder = new Node("Players", root).Stretch();
        // The initializer fills these fields before AddComponent attaches the controller, which
        // matters because this method opens no DeferAwake scope of its own.
        var controller = root.AddComponent(new InlineVideoController
        {
            playerRoot = root,
            playerParent = holder,
            filePlayerTemplate = FilePlayer,
            youtubePlayerTemplate = StreamPlayer,
        });
        root.SetActive(false);
        return controller;
    }

    /// <summary>The file player template: the player component sits on its first child.</summary>
    public static Node FilePlayer(Node parent)
    {
        // The scope lasts until the return, so values set after AddComponent, such as the
        // spinner's colour and thickness, are in place before Awake runs.
        using (Runtime.Current.DeferAwake())
        {
            var root = new Node("FilePlayerInstance", parent).Stretch();
            var card = new Node("FilePlayer", root).Stretch();
            Ui.Fill(card, Color.FromHex("#101412"), Theme.CardRadius).Shadow = Theme.CardShadow;
            // The rounded clip sits on a child of the card, so it trims the picture's corners
            // without cutting off the card's own shadow.
            var mask = new Node("Mask", card).Stretch();
            mask.AddComponent<RectMask2D>().CornerRadius = Theme.CardRadius;
            var screenNode = new Node("Screen", mask).Stretch();
            // Contain keeps the whole picture visible; where its shape differs from the card's,
            // the dark card fill shows beside it.
            var screen = screenNode.AddComponent(new RawImage { ScaleMode = ImageScaleMode.Contain, RaycastTarget = false });
            var video = card.AddComponent<VideoPlayer>();

            var spinnerNode = new Node("Spinner", card).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
            var spinner = spinnerNode.AddComponent<Spinner>();
            spinner.Color = Theme.OnPrimary;
            spinner.Thickness = 10f;

            var error = new Node("Error", card).Stretch(48, 0, 48, 0);
            Ui.LocalisedLabel(error, "Text", "Media_Video_Unavailable", TextType.SHORT_DESCRIPTION, Theme.OnPrimary, TextAnchor.MiddleCenter).Node.Stretch();
            error.SetActive(false);

            // The controls: a shaded strip along the bottom with play/pause, the seek bar and the time.
            var bar = Ui.BottomBand(card, "Controls", 0, 132);
            Ui.Fill(bar, new Color(0, 0, 0, 0.45f));
            // With a null handler FloatingGlyph adds no listener; the button is handed to
            // FileVideoPlayer below instead.
            var play = MediaParts.FloatingGlyph(bar, "Play", MediaGlyphKind.Play, null, new Vector2(0, 0.5f), new Vector2(24, 0), 96);
            play.Node.SetActive(false);
            var seekNode = new Node("Seek", bar);
            seekNode.AnchorMin = new Vector2(0, 0.5f);
            seekNode.AnchorMax = new Vector2(1, 0.5f);
            // The seek bar stretches between its neighbours. The play button ends at 24 + 96 =
            // 120, leaving 24 before 144; the time text reaches 24 + 200 = 224 in from the right,
            // leaving 4 before 228. Resizing either neighbour means changing these insets too.
            seekNode.OffsetMin = new Vector2(144, -22);
            seekNode.OffsetMax = new Vector2(-228, 22);
            var seek = SeekBar(seekNode);
            var time = Ui.Label(bar, "Time", "", TextType.SHORT_DESCRIPTION, Theme.OnPrimary, TextAnchor.MiddleRight);
            time.FontSize = 32;
            time.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 60));

            // Added once the parts it refers to exist. The play button is already inactive, so the
            // glyph search passes true to include inactive nodes.
            card.AddComponent(new FileVideoPlayer
            {
                videoPlayer = video,
                screen = screen,
                playButton = play,
                playGlyph = play.Node.GetComponentInChildren<MediaGlyph>(true)!,
                seekBar = seek,
                timeText = time,
                spinner = spinnerNode,
                errorNote = error,
            });
            return root;
        }
    }

    /// <summary>The streaming-link template: the player component sits on the first child of its first child.</summary>
    public static Node StreamPlayer(Node parent)
    {
        using (Runtime.Current.DeferAwake())
        {
            var root = new Node("StreamPlayerInstance", parent).Stretch();
            // Frame carries no component; it only puts the card one level deeper than in the file
            // template.
            var frame = new Node("Frame", root).Stretch();
            var card = new Node("StreamPlayer", frame).Stretch();
            Ui.Fill(card, Theme.Primary, Theme.CardRadius).Shadow = Theme.CardShadow;
            // Relies on the Fill just above having put an Image on the card; the whole card is
            // then the button, not just the circle.
            var button = card.AddComponent(new Button { TargetGraphic = card.GetComponent<Image>() });
            var play = new Node("PlayCircle", card).Place(new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(168, 168));
            Ui.Fill(play, new Color(1, 1, 1, 0.18f), 84);
            // Anchored at 0.55 rather than 0.5, the glyph sits 0.05 * 168 = 8.4 units right of the
            // circle's centre.
            new Node("Glyph", play).Place(new Vector2(0.55f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88, 88))
                .AddComponent(new MediaGlyph { Kind = MediaGlyphKind.Play }).Color = Theme.OnPrimary;
            var label = Ui.LocalisedLabel(card, "Label", "Media_Watch_Video", TextType.BTN_TEXT, Theme.OnPrimary, TextAnchor.MiddleCenter);
            label.Node.Place(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80));
            card.AddComponent(new StreamLinkPlayer { playButton = button });
            return root;
        }
    }

    private static Slider SeekBar(Node node)
    {
        // Insets of 16 above and below leave 44 - 32 = 12 units of height, so the radius of 6
        // gives fully rounded ends.
        var track = new Node("Track", node).Stretch(0, 16, 0, 16);
        Ui.Fill(track, new Color(1, 1, 1, 0.3f), 6);
        var area = new Node("Fill Area", node).Stretch(0, 16, 0, 16);
        var fill = new Node("Fill", area).Stretch();
        Ui.Fill(fill, Theme.Accent, 6);
        var handleArea = new Node("Handle Slide Area", node).Stretch();
        var handle = new Node("Handle", handleArea).Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Ui.Fill(handle, Theme.OnPrimary, 20);
        // A clear fill over the full node lets touches land anywhere in its height, not only on
        // the thin track.
        var hit = Ui.Fill(node, Color.Clear);
        var slider = node.AddComponent(new Slider { TargetGraphic = hit, Transition = SelectionTransition.None });
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The value is a fraction of the range, not seconds; the start value is set without
        // raising a change event.
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(0);
        return slider;
    }
}
