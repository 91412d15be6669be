/*
 * Exercises the headless host as a user would: finding texts, tapping, dragging, going back and
 * taking pictures of the two-screen app. Each test creates a HostFixture, acts through its Host
 * and then checks the visible texts, the button's click count or the pixels. App time moves only
 * as the host steps, so the tests measure it with Time and wait with StepUntil or Advance. Button
 * and Mask are shared helpers that reach into the node tree to count clicks and to clip a label.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Platform.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void Tapping_a_text_opens_the_next_screen_on_the_app_clock_and_back_returns()
    {
        using var f = new HostFixture();
        var host = f.Host;
        Assert.True(host.IsTextVisible("Welcome"));
        Assert.True(host.TapText("Op.n"));
        // The screen switch waits half a second of app time, not of real time.
        Assert.False(host.IsTextVisible("Second screen"));
        double before = Time.TimeSinceStart;
        Assert.True(host.StepUntil(() => host.IsTextVisible("Second screen"), 2f));
        // The switch takes 0.5 s of app time; the range leaves room for whole frames on either
        // side.
        Assert.InRange(Time.TimeSinceStart - before, 0.45, 0.6);
        Assert.False(host.IsTextVisible("Welcome"));

        host.Back();
        Assert.True(host.IsTextVisible("Welcome"));
        Assert.Equal(["Welcome", "Open"], host.VisibleTexts().Select(t => t.Text));
    }

    [Fact]
    public void Patterns_must_match_the_whole_text()
    {
        using var f = new HostFixture();
        // "Welc" is the beginning of Welcome and "pen" the end of Open, so a search for part of a
        // text would find both.
        Assert.False(f.Host.IsTextVisible("Welc"));
        Assert.False(f.Host.TapText("pen"));
        Assert.True(f.Host.IsTextVisible("W\\w+"));
        // The click count shows that the failed tap did not reach the button, which the return
        // value alone would not prove.
        Assert.Equal(0, Button(f).Clicks);
    }

    /// <summary>
    /// Each entry hides the "Open" label in one way and receives the label's node. In the masked
    /// case the label keeps its place while the clip lies 1500 units below the centre, so the two
    /// do not overlap.
    /// </summary>
    private static readonly Dictionary<string, Action<Node>> Hidings = new()
    {
        ["inactive"] = n => n.SetActive(false),
        ["parent inactive"] = n => n.Parent!.SetActive(false),
        ["component disabled"] = n => n.GetComponent<Label>()!.Enabled = false,
        ["transparent colour"] = n => n.GetComponent<Label>()!.Color = Color.Clear,
        ["group alpha zero"] = n => n.Parent!.AddComponent<CanvasGroup>().Alpha = 0,
        ["canvas disabled"] = n => n.Root.GetComponent<Canvas>()!.Enabled = false,
        ["nested canvas disabled"] = n => n.AddComponent<Canvas>().Enabled = false,
        ["off screen"] = n => n.AnchoredPosition = new Vector2(3000, 0),
        ["masked away"] = n => Mask(n, new Vector2(0, -1500)),
    };

    /// <summary>
    /// Only the names are passed as test data, and the test looks up the action by name, so each
    /// case is listed under a readable name.
    /// </summary>
    public static TheoryData<string> HidingNames => new(Hidings.Keys);

    [Theory]
    [MemberData(nameof(HidingNames))]
    public void A_hidden_text_is_neither_visible_nor_tappable(string why)
    {
        using var f = new HostFixture();
        // The node is looked up while the text is still visible, because the search is expected to
        // find nothing after hiding.
        var open = f.Host.FindText("Open")!.Node;
        Hidings[why](open);
        f.Host.Step();
        Assert.False(f.Host.IsTextVisible("Open"), why);
        Assert.False(f.Host.TapText("Open"), why);
    }

    [Fact]
    public void A_partly_masked_text_is_tapped_inside_the_visible_part()
    {
        using var f = new HostFixture();
        var open = f.Host.FindText("Open")!.Node;
        // Taken before the mask is added, as the reference for the uncovered part. A button from x
        // 300 to 700 would stay visible from 600 on.
        var full = open.WorldRect;
        // A mask covering only the right quarter of the button (and everything right of it).
        var maskNode = Mask(open, new Vector2(full.XMin + full.Width * 0.75f, 0), widthFromLeft: true);
        f.Host.Step();
        var t = f.Host.FindText("Open")!;
        Assert.True(t.VisibleRect.XMin >= full.XMin + full.Width * 0.75f - 1);
        // The middle of the whole button is masked, so the tap must aim at the middle of the
        // visible part to count.
        Assert.True(f.Host.TapText("Open"));
        Assert.Equal(1, Button(f).Clicks);
        Assert.NotNull(maskNode);
    }

    [Fact]
    public void Taps_by_design_point_and_by_percent_land_on_the_same_button()
    {
        using var f = new HostFixture();
        // The button sits at 50% across and 20% up from the bottom of the 1080-wide design.
        var r = f.Host.Runtime.RootRect;
        // Design points count upwards from the bottom and percentages downwards from the top, so
        // 0.2 of the height here and 80 percent below are the same spot.
        f.Host.Tap(new Vector2(r.Width / 2, r.Height * 0.2f));
        f.Host.TapPercent(50, 80);
        f.Host.TapPercent(50, 20); // the title row, not the button
        Assert.Equal(2, Button(f).Clicks);
    }

    [Fact]
    public void Screenshot_is_a_png_of_the_current_screen_at_the_display_size()
    {
        using var f = new HostFixture(width: 360, height: 640);
        // The test does not create the "shots" folder, so Screenshot has to.
        var path = Path.Combine(f.DataDir, "shots", "start.png");
        f.Host.Screenshot(path);
        using (var bmp = SKBitmap.Decode(path))
        {
            Assert.Equal((360, 640), (bmp.Width, bmp.Height));
            // Design Y grows upwards: the button near the bottom is white, the title near the top black, the rest blue.
            Assert.Equal(SKColors.White, bmp.GetPixel(180, (int)(640 * 0.8f)));
            Assert.Equal(new SKColor(0, 0, 0), bmp.GetPixel(180, (int)(640 * 0.2f)));
            Assert.Equal(TwoScreenApp.StartColor.ToSK(), bmp.GetPixel(20, 20));
        }
        f.Host.TapText("Open");
        // One second of app time covers the half second that the switch takes.
        f.Host.Advance(1);
        using var img = f.Host.Render();
        using var pixels = SKBitmap.FromImage(img);
        Assert.Equal(TwoScreenApp.SecondColor.ToSK(), pixels.GetPixel(20, 20));
    }

    [Fact]
    public void Waiting_lets_real_io_finish_while_app_time_runs_fast()
    {
        using var f = new HostFixture();
        bool replied = false;
        // A reply that takes real time, as a loopback HTTP request does; the continuation comes back on the main thread.
        async Task Request()
        {
            await Task.Run(() => Thread.Sleep(60));
            // True only if the code after the await runs on the main thread; on another thread the
            // wait below would run out and fail.
            replied = f.Host.Runtime.Context.IsMainThread;
        }
        _ = Request();
        Assert.True(f.Host.StepUntil(() => replied, 5f));
    }

    [Fact]
    public void A_drag_reaches_its_handler_in_design_units()
    {
        using var f = new HostFixture();
        var recorder = f.Host.FindText("Open")!.Node.AddComponent<DragRecorder>();
        var start = f.Host.FindText("Open")!.Center;
        f.Host.Drag(start, start + new Vector2(0, 500), 0.25f);
        Assert.True(recorder.Began);
        Assert.True(recorder.Ended);
        // The display is 540 pixels wide for a design of 1080, so adding up raw pixels would give
        // about 250 instead of 500.
        Assert.InRange(recorder.Total.Y, 495, 505);
        Assert.InRange(MathF.Abs(recorder.Total.X), 0, 1);
    }

    private sealed class DragRecorder : Component, IDragHandler, IBeginDragHandler, IEndDragHandler
    {
        public bool Began, Ended;
        public Vector2 Total;

        public void OnBeginDrag(PointerEventData e) => Began = true;

        public void OnDrag(PointerEventData e) => Total += e.CanvasDelta;

        public void OnEndDrag(PointerEventData e) => Ended = true;
    }

    /// <summary>
    /// Single throws unless exactly one root is named "UI", so a second such root would break the
    /// tests that count clicks.
    /// </summary>
    private static TapLabel Button(HostFixture f) => f.Host.Runtime.AllRoots().Single(r => r.Name == "UI").GetComponentInChildren<TapLabel>(true)!;

    /// <summary>Wraps the node's parent content in a clipping node placed at an offset from the screen centre.</summary>
    private static Node Mask(Node n, Vector2 offset, bool widthFromLeft = false)
    {
        var parent = n.Parent!;
        var mask = new Node("Mask", parent);
        if (widthFromLeft)
        {
            // From the given root X to the right edge of the screen, full height.
            var r = parent.Rect;
            mask.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(offset.X, 0), new Vector2(r.Width, r.Height));
        }
        else
        {
            mask.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, new Vector2(400, 400));
        }
        mask.AddComponent<Clip>();
        // The node's world centre is noted before it moves under the mask and restored afterwards,
        // because its place relative to the new parent would otherwise shift it on the screen.
        var pos = n.WorldRect.Center;
        n.SetParent(mask);
        n.Position = new Vector3(pos, 0);
        return mask;
    }

    private sealed class Clip : Component, IClipper
    {
        public bool ClipsChildren => true;
    }
}
