/*
 * Checks layout groups, size fitters and aspect fitters by building small node trees and reading
 * the rectangles that come out. The tests follow one path: create a TestApp and its canvas, attach
 * the components, call app.Step() so that layout runs, then compare rectangles or sizes with
 * worked numbers. A later change to a node or component needs another Step before its effect is
 * read. The two theories draw their rows from the Groups and Aspects tables, and Placement
 * converts child positions into distances from the parent's edges.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Widgets;

public class LayoutTests
{
    /// <summary>Left or top edge from the parent's left/top, and size, along an axis.</summary>
    private static (float Start, float Size) Placement(Node child, int axis)
    {
        // Canvas y grows upwards, so the vertical start is the parent's top minus the child's top,
        // which makes columns read downwards from 0 just as rows read from the left. The child
        // must have a parent.
        var p = child.Parent!.Rect;
        var pos = child.LocalPosition;
        var r = child.Rect;
        return axis == 0 ? (pos.X + r.XMin - p.XMin, r.Width) : (p.YMax - (pos.Y + r.YMax), r.Height);
    }

    /// <summary>
    /// The numbers follow from a 1000-unit parent, padding of 10 left, 20 right, 30 top and 40
    /// bottom, and spacing of 10. Preferred sizes 100, 200 and 300 plus two gaps take 620. An
    /// expanded column has 930 inside its padding, so the spare 310 gives 103.333 to each child.
    /// Three centred children of 50 take 170, leaving 760, so the first starts at 30 + 380 = 410.
    /// Bottom alignment starts at 1000 - 40 - 620 = 340, and right alignment at 1000 - 20 - 620 =
    /// 360.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, TextAnchor, float[], float[]> Groups => new()
    {
        // name, vertical?, control size, force expand, alignment, expected starts, expected sizes (main axis)
        { "column, preferred sizes", true, true, false, TextAnchor.UpperLeft, [30, 140, 350], [100, 200, 300] },
        { "column, expanded", true, true, true, TextAnchor.UpperLeft, [30, 243.333f, 556.667f], [203.333f, 303.333f, 403.333f] },
        { "column, own sizes, centred", true, false, false, TextAnchor.MiddleCenter, [410, 470, 530], [50, 50, 50] },
        { "column, preferred sizes, bottom", true, true, false, TextAnchor.LowerLeft, [340, 450, 660], [100, 200, 300] },
        { "row, preferred sizes, right", false, true, false, TextAnchor.UpperRight, [360, 470, 680], [100, 200, 300] },
        { "row, expanded", false, true, true, TextAnchor.UpperLeft, [10, 236.667f, 563.333f], [216.667f, 316.667f, 416.667f] },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_layout_group_places_its_children(string name, bool vertical, bool control, bool expand, TextAnchor alignment, float[] starts, float[] sizes)
    {
        _ = name;
        using var app = new TestApp();
        var canvas = app.Canvas();
        var parent = new Node("Group", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        HorizontalOrVerticalLayoutGroup g = vertical ? parent.AddComponent<VerticalLayoutGroup>() : parent.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new RectOffset(10, 20, 30, 40);
        g.Spacing = 10;
        g.ChildAlignment = alignment;
        // Only the main-axis flags vary by row. The cross-axis flags keep their defaults, which
        // the width or height check after the loop depends on.
        if (vertical)
        {
            g.ChildControlHeight = control;
            g.ChildForceExpandHeight = expand;
        }
        else
        {
            g.ChildControlWidth = control;
            g.ChildForceExpandWidth = expand;
        }
        var children = new List<Node>();
        for (int i = 0; i < 3; i++)
        {
            var c = new Node($"C{i}", parent);
            c.SizeDelta = new Vector2(50, 50);
            float pref = 100 * (i + 1);
            // The cross-axis preference of 500 differs from both the child's own 50 and the padded
            // space, so the later check can tell which of the three sizes was used.
            c.AddComponent(vertical ? new LayoutElement { PreferredHeight = pref, PreferredWidth = 500 } : new LayoutElement { PreferredWidth = pref, PreferredHeight = 500 });
            children.Add(c);
        }
        // A fourth child that layout must skip. If its 999 units or one more gap were counted, the
        // starts in the centred, bottom and right rows would shift, and so would the shares in the
        // expanded ones.
        var hidden = new Node("Ignored", parent);
        hidden.SizeDelta = new Vector2(50, 50);
        hidden.AddComponent(new LayoutElement { IgnoreLayout = true, PreferredHeight = 999, PreferredWidth = 999 });
        app.Step();
        int axis = vertical ? 1 : 0;
        for (int i = 0; i < 3; i++)
        {
            var (start, size) = Placement(children[i], axis);
            Assert.Equal(starts[i], start, 2);
            Assert.Equal(sizes[i], size, 2);
        }
        // Across the main axis the force-expanded children fill the padded width or height.
        var (crossStart, crossSize) = Placement(children[0], 1 - axis);
        // A column's children span 1000 - 10 - 20 = 970 across, and a row's span 1000 - 30 - 40 =
        // 930.
        Assert.Equal(vertical ? 10 : 30, crossStart, 2);
        Assert.Equal(vertical ? 970 : 930, crossSize, 2);
        Assert.Equal(new Vector2(50, 50), hidden.SizeDelta);
    }

    [Fact]
    public void A_size_fitter_sizes_a_column_to_its_children_and_follows_changes()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        // The list starts with zero height, so the height measured later has to come from the
        // fitter reading the group's preferred size.
        var list = new Node("List", canvas).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(800, 0));
        var g = list.AddComponent(new VerticalLayoutGroup { Spacing = 20, ChildForceExpandHeight = false });
        g.Padding = new RectOffset(0, 0, 10, 10);
        list.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var rows = new List<Node>();
        for (int i = 0; i < 4; i++)
        {
            var row = new Node($"Row{i}", list);
            row.AddComponent(new LayoutElement { PreferredHeight = 100 });
            rows.Add(row);
        }
        app.Step();
        Assert.Equal(10 + 4 * 100 + 3 * 20 + 10, list.Rect.Height, 2);
        // An inactive row must give up its gap as well as its height: the total falls from 480 to
        // 360, which is 100 for the row and 20 for the spacing.
        rows[3].SetActive(false);
        app.Step();
        Assert.Equal(10 + 3 * 100 + 2 * 20 + 10, list.Rect.Height, 2);
    }

    [Fact]
    public void A_size_fitter_switched_off_keeps_its_size_and_recomputes_when_switched_on_again()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        var label = new Node("Label", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 10));
        var text = label.AddComponent(new Text { Content = "One line", FontSize = 40 });
        var fitter = label.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        app.Step();
        float oneLine = label.Rect.Height;
        // The range allows for font metrics: one line at size 40 is at least 40 high, while a
        // second line would exceed 70.
        Assert.InRange(oneLine, 40, 70);

        // The fitter is switched off before the text changes, so the steps that follow would
        // expose a resize. The height is compared without a tolerance because nothing should have
        // written to it.
        fitter.Enabled = false;
        app.Step();
        text.Content = "A much longer text that will need several lines when it wraps inside six hundred units of width";
        app.Step();
        Assert.Equal(oneLine, label.Rect.Height);

        fitter.Enabled = true;
        app.Step();
        // More than 2.5 times the single line means the text wrapped at the width of 600 to about
        // three lines or more. The next check ties the height to the text's own preferred height.
        Assert.True(label.Rect.Height > oneLine * 2.5f, $"height {label.Rect.Height}");
        Assert.Equal(text.PreferredHeight, label.Rect.Height, 1);
    }

    [Fact]
    public void A_horizontal_fitter_sizes_a_label_to_its_text_width()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        var label = new Node("Chip", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 60));
        // Overflow stops the initial width of 10 from wrapping the text, so the preferred width is
        // that of the whole line.
        var text = label.AddComponent(new Text { Content = "12 stops", FontSize = 40, WrapMode = TextWrapMode.Overflow });
        label.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        app.Step();
        float w = label.Rect.Width;
        Assert.InRange(w, 120, 220);
        text.Content = "12 stops and more";
        app.Step();
        // The text grows from 8 to 17 characters; 1.6 leaves room for differing letter widths.
        Assert.True(label.Rect.Width > w * 1.6f);
    }

    /// <summary>
    /// The controlling modes start from the picture's own size: 400 / 2 = 200 high, or 100 × 2 =
    /// 200 wide. The parent modes start from 800×600. At ratio 2 the full width needs a height of
    /// 400, which fits inside; enveloping must instead cover the height of 600, giving a width of
    /// 1200.
    /// </summary>
    public static TheoryData<AspectMode, float, float, float> Aspects => new()
    {
        // mode, ratio, expected width, expected height (parent 800×600, own 400×100)
        { AspectMode.WidthControlsHeight, 2f, 400, 200 },
        { AspectMode.HeightControlsWidth, 2f, 200, 100 },
        { AspectMode.FitInParent, 2f, 800, 400 },
        { AspectMode.FitInParent, 1f, 600, 600 },
        { AspectMode.EnvelopeParent, 2f, 1200, 600 },
        { AspectMode.EnvelopeParent, 1f, 800, 800 },
    };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void An_aspect_fitter_keeps_the_ratio(AspectMode mode, float ratio, float width, float height)
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        var parent = new Node("Frame", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        var pic = new Node("Picture", parent).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        pic.AddComponent(new AspectRatioFitter { AspectMode = mode, AspectRatio = ratio });
        app.Step();
        Assert.Equal(width, pic.Rect.Width, 2);
        Assert.Equal(height, pic.Rect.Height, 2);
    }
}
