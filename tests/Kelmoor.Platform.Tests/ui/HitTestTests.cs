/*
 * Checks which node a touch at a canvas position reaches, both through the click a button receives
 * and through the result of HitTest. Build makes a canvas with one button, and the tests then
 * block it, cover it or leave it alone. A step comes after the scene is built and before the first
 * tap, so the layout is current when the hit test runs.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Each entry changes the built scene in one way that must stop the tap. The theory takes its
    /// cases from the keys, so a new entry here becomes a new test case.
    /// </summary>
    private static readonly Dictionary<string, Action<Node, Node>> Blockers = new()
    {
        ["canvas disabled"] = (canvas, _) => canvas.GetComponent<Canvas>()!.Enabled = false,
        ["hit tester disabled"] = (canvas, _) => canvas.GetComponent<HitTester>()!.Enabled = false,
        ["group alpha zero"] = (canvas, _) => canvas.AddComponent<CanvasGroup>().Alpha = 0,
        ["group not blocking"] = (canvas, _) => canvas.AddComponent<CanvasGroup>().BlocksRaycasts = false,
        ["button node inactive"] = (_, b) => b.SetActive(false),
        ["clipped by a mask"] = (canvas, b) =>
        {
            // The holder covers 0 to 100 from the canvas corner, so the tap at (500, 500) falls
            // outside its mask even though the button still lies there.
            var holder = new Node("Holder", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100));
            holder.AddComponent<RectMask2D>();
            b.SetParent(holder);
        },
    };

    public static TheoryData<string> BlockerNames => new(Blockers.Keys);

    /// <summary>
    /// The button spans 500 to 700 on both axes, so a tap at (500, 500) touches its very corner,
    /// which counts as inside. Clicks are kept in a list because the returned tuple would copy a
    /// plain number and miss later clicks.
    /// </summary>
    private static (Node Canvas, Node Button, List<int> Clicks) Build(TestApp app)
    {
        var canvas = app.Canvas();
        var b = new Node("Button", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 500), new Vector2(200, 200));
        b.AddComponent(new Image());
        var clicks = new List<int>();
        b.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(1));
        return (canvas, b, clicks);
    }

    /// <summary>
    /// Shows that the tap used in the blocked cases does click when nothing is in the way.
    /// </summary>
    [Fact]
    public void A_tap_on_a_button_clicks_it()
    {
        using var app = new TestApp();
        var (_, _, clicks) = Build(app);
        app.Step();
        app.Tap(new Vector2(500, 500));
        Assert.Single(clicks);
    }

    [Theory]
    [MemberData(nameof(BlockerNames))]
    public void A_tap_does_not_reach_a_button_that_cannot_be_hit(string why)
    {
        using var app = new TestApp();
        var (canvas, b, clicks) = Build(app);
        Blockers[why](canvas, b);
        app.Step();
        app.Tap(new Vector2(500, 500));
        Assert.Empty(clicks);
        // Not only the button is missed: nothing at all is hit at this point.
        Assert.Null(app.Runtime.Events.HitTest(new Vector2(500, 500)));
    }

    [Fact]
    public void The_front_canvas_takes_the_tap_and_a_non_interactable_group_disables_its_buttons()
    {
        using var app = new TestApp();
        var (_, _, clicks) = Build(app);
        var front = app.Canvas("Front", sortOrder: 5);
        // Lies over the button's lower-left corner, so both are under the tap and the sort order
        // decides.
        var cover = new Node("Cover", front).Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 500), new Vector2(50, 50));
        cover.AddComponent(new Image());
        var coverClicks = new List<int>();
        var coverButton = cover.AddComponent<Button>();
        coverButton.OnClick.AddListener(() => coverClicks.Add(1));
        app.Step();
        app.Tap(new Vector2(500, 500));
        Assert.Empty(clicks);
        Assert.Single(coverClicks);
        front.AddComponent<CanvasGroup>().Interactable = false;
        app.Tap(new Vector2(500, 500));
        // The count is still the one from the first tap, so the second did not click the cover.
        Assert.Single(coverClicks);
        Assert.False(coverButton.IsInteractable());
    }

    [Fact]
    public void A_rounded_mask_clips_touches_at_its_corners_as_it_clips_drawing()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        // The frame spans 100 to 500, so with a radius of 100 the lower-left corner's arc is
        // centred on (200, 200). The point (110, 110) is about 127 from it and misses, while (140,
        // 140) is about 85 away and hits. (110, 300) is beside the straight part of the edge,
        // where rounding plays no role.
        var frame = new Node("Frame", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        frame.AddComponent(new RectMask2D { CornerRadius = 100 });
        var inner = new Node("Inner", frame).Stretch();
        inner.AddComponent(new Image());
        app.Step();
        Assert.Same(inner, app.Runtime.Events.HitTest(new Vector2(300, 300)));
        Assert.Same(inner, app.Runtime.Events.HitTest(new Vector2(110, 300)));
        // The corner square's outer tip lies outside the rounded corner.
        Assert.Null(app.Runtime.Events.HitTest(new Vector2(110, 110)));
        Assert.Same(inner, app.Runtime.Events.HitTest(new Vector2(140, 140)));
    }
}
