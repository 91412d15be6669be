/*
 * Draws line icons from code instead of image files. Shapes maps each IconKind to an action that
 * adds its strokes to a path on a 24 by 24 grid, with x running right and y running down. Draw
 * looks up the current kind, fits the grid into the rectangle and strokes the path once. Nothing
 * is filled, so a dot has to be a tiny circle or a very short line that the round pen thickens.
 */
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Scenes.Kit;

/// <summary>
/// A new member also needs an entry in Icon.Shapes. Without one, Draw strokes an empty path: the
/// icon stays blank and no error is raised.
/// </summary>
public enum IconKind
{
    Back,
    Menu,
    Close,
    Share,
    Copy,
    Mail,
    Link,
    Globe,
    Info,
    Trail,
    Calendar,
    Tag,
    People,
    Check,
    ChevronRight,
    ChevronDown,
    Compass,
    Pin,
    Camera,
    Panorama,
    Video360,
    Question,
    Phone,
    Ticket,
    Play,
    Pause,
    SkipBack,
    SkipForward,
    Headphones,
    Locate,
    Directions,
    Recenter,
    Clock,
    Map,
    List,
    Search,
    Download,
    Picture,
}

/// <summary>A line icon on a 24-unit grid, drawn with one stroke style and scaled to its rectangle.</summary>
public sealed class Icon : Graphic
{
    private IconKind _kind;

    public IconKind Kind
    {
        get => _kind;
        set
        {
            // Skips the redraw when nothing changes. A fresh icon already holds Back, the enum's
            // zero value, so setting Back on it returns here and Back is drawn all the same.
            if (_kind == value) return;
            _kind = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Stroke width on the 24-unit grid.</summary>
    public float StrokeWidth { get; set; } = 2f;

    public Icon()
    {
        // Icons sit on top of buttons; by not taking taps they leave them to the button below.
        RaycastTarget = false;
    }

    // Each icon on the 24-unit grid, as the strokes that draw it.
    private static readonly Dictionary<IconKind, Action<SKPath>> Shapes = new()
    {
        [IconKind.Back] = path =>
        {
            path.MoveTo(15, 5); path.LineTo(8, 12); path.LineTo(15, 19);
        },
        [IconKind.ChevronRight] = path =>
        {
            path.MoveTo(9, 5); path.LineTo(16, 12); path.LineTo(9, 19);
        },
        [IconKind.ChevronDown] = path =>
        {
            path.MoveTo(5, 9); path.LineTo(12, 16); path.LineTo(19, 9);
        },
        [IconKind.Menu] = path =>
        {
            path.MoveTo(4, 7); path.LineTo(20, 7);
            path.MoveTo(4, 12); path.LineTo(20, 12);
            path.MoveTo(4, 17); path.LineTo(20, 17);
        },
        [IconKind.Search] = path =>
        {
            path.AddCircle(10.5f, 10.5f, 6.5f);
            path.MoveTo(15.3f, 15.3f); path.LineTo(20, 20);
        },
        [IconKind.Close] = path =>
        {
            path.MoveTo(6, 6); path.LineTo(18, 18);
            path.MoveTo(18, 6); path.LineTo(6, 18);
        },
        [IconKind.Share] = path =>
        {
            path.AddCircle(18, 5.5f, 2.5f);
            path.AddCircle(6, 12, 2.5f);
            path.AddCircle(18, 18.5f, 2.5f);
            path.MoveTo(8.2f, 10.8f); path.LineTo(15.8f, 6.7f);
            path.MoveTo(8.2f, 13.2f); path.LineTo(15.8f, 17.3f);
        },
        [IconKind.Copy] = path =>
        {
            path.AddRoundRect(new SKRect(9, 9, 20, 20), 2, 2);
            // The rear sheet is left open. It runs from (15, 9) over the top and down the left
            // side to (9, 15), stopping at the front sheet, because an unfilled front would let
            // hidden lines show through. Each ArcTo names the corner, the next point and a radius:
            // here (15, 6) bends round to (13, 4).
            path.MoveTo(15, 9); path.LineTo(15, 6); path.ArcTo(15, 4, 13, 4, 2); path.LineTo(6, 4); path.ArcTo(4, 4, 4, 6, 2);
            path.LineTo(4, 13); path.ArcTo(4, 15, 6, 15, 2); path.LineTo(9, 15);
        },
        [IconKind.Mail] = path =>
        {
            path.AddRoundRect(new SKRect(3, 5.5f, 21, 18.5f), 2, 2);
            path.MoveTo(3.5f, 7); path.LineTo(12, 13); path.LineTo(20.5f, 7);
        },
        [IconKind.Link] = path =>
        {
            path.MoveTo(10, 14); path.LineTo(14, 10);
            // SKRect.Create takes x, y, width and height, unlike the SKRect constructor, which
            // takes left, top, right and bottom. The radius of 3.25 is half the height of 6.5 and
            // gives each link round ends.
            path.AddRoundRect(SKRect.Create(2.5f, 11, 10, 6.5f), 3.25f, 3.25f);
            path.AddRoundRect(SKRect.Create(11.5f, 6.5f, 10, 6.5f), 3.25f, 3.25f);
        },
        [IconKind.Globe] = path =>
        {
            path.AddCircle(12, 12, 9);
            path.MoveTo(3, 12); path.LineTo(21, 12);
            // As tall as the circle but only 8 wide, so it touches the circle at top and bottom
            // and reads as a pair of meridians.
            path.AddOval(new SKRect(8, 3, 16, 21));
        },
        [IconKind.Info] = path =>
        {
            path.AddCircle(12, 12, 9);
            path.MoveTo(12, 11); path.LineTo(12, 16.5f);
            // A line of 0.1 units: the round caps turn it into a dot about as wide as the stroke.
            path.MoveTo(12, 7.6f); path.LineTo(12, 7.7f);
        },
        [IconKind.Trail] = path =>
        {
            // Two curves meet at (12, 14). The control points on both sides, (8, 14) and (16, 14),
            // lie level with it, so the path passes through without a kink.
            path.MoveTo(5, 20); path.CubicTo(9, 20, 8, 14, 12, 14); path.CubicTo(16, 14, 15, 9, 19, 9);
            path.AddCircle(19, 5, 1.6f);
            // The radius is smaller than half the default stroke, so the ring closes into a solid
            // dot, about 1.4 units in radius.
            path.AddCircle(5, 20, 0.4f);
        },
        [IconKind.Calendar] = path =>
        {
            path.AddRoundRect(new SKRect(4, 5.5f, 20, 20), 2, 2);
            path.MoveTo(4, 10); path.LineTo(20, 10);
            path.MoveTo(8.5f, 3.5f); path.LineTo(8.5f, 7);
            path.MoveTo(15.5f, 3.5f); path.LineTo(15.5f, 7);
        },
        [IconKind.Tag] = path =>
        {
            path.MoveTo(3.5f, 12.5f); path.LineTo(3.5f, 4.5f); path.ArcTo(3.5f, 3.5f, 4.5f, 3.5f, 1); path.LineTo(12.5f, 3.5f);
            // Close draws the last slanted edge, from (11.5, 20.5) back to the start at (3.5,
            // 12.5).
            path.LineTo(20.5f, 11.5f); path.LineTo(11.5f, 20.5f); path.Close();
            path.AddCircle(8.5f, 8.5f, 1.5f);
        },
        [IconKind.People] = path =>
        {
            path.AddCircle(9, 8, 3.2f);
            path.MoveTo(3, 20); path.CubicTo(3, 15.5f, 6, 13.5f, 9, 13.5f); path.CubicTo(12, 13.5f, 15, 15.5f, 15, 20);
            // The second person is only a right-hand curve for the head and one for the shoulder;
            // whole outlines would cross the first person.
            path.MoveTo(16, 5.2f); path.CubicTo(18.5f, 5.6f, 18.5f, 10.4f, 16, 10.8f);
            path.MoveTo(17.5f, 13.8f); path.CubicTo(19.5f, 14.5f, 21, 16.5f, 21, 20);
        },
        [IconKind.Check] = path =>
        {
            path.MoveTo(5, 12.5f); path.LineTo(10, 17.5f); path.LineTo(19, 7);
        },
        [IconKind.Compass] = path =>
        {
            path.AddCircle(12, 12, 9);
            // The needle's points mirror each other through the centre (12, 12): (15.5, 8.5) faces
            // (8.5, 15.5), and (13.5, 13.5) faces (10.5, 10.5). Move them in pairs.
            path.MoveTo(15.5f, 8.5f); path.LineTo(13.5f, 13.5f); path.LineTo(8.5f, 15.5f); path.LineTo(10.5f, 10.5f); path.Close();
        },
        [IconKind.Pin] = path =>
        {
            // The arc joins (5, 9.5) to (19, 9.5), which are 14 apart, so a radius of 7 gives an
            // exact half circle. Clockwise takes it over the top; the other direction would cut
            // down through the pin.
            path.MoveTo(12, 21); path.CubicTo(7, 15.5f, 5, 12.5f, 5, 9.5f); path.ArcTo(7, 7, 0, SKPathArcSize.Small, SKPathDirection.Clockwise, 19, 9.5f);
            path.CubicTo(19, 12.5f, 17, 15.5f, 12, 21); path.Close();
            path.AddCircle(12, 9.5f, 2.5f);
        },
        [IconKind.Camera] = path =>
        {
            path.AddRoundRect(new SKRect(3, 7, 21, 19), 2.5f, 2.5f);
            path.MoveTo(8.5f, 7); path.LineTo(10, 4.5f); path.LineTo(14, 4.5f); path.LineTo(15.5f, 7);
            path.AddCircle(12, 13, 3.5f);
        },
        [IconKind.Panorama] = path =>
        {
            // The top edge sags and the bottom edge rises towards the middle: the frame is 11
            // units high at its sides and 8 at its centre.
            path.MoveTo(3, 6.5f); path.CubicTo(9, 8.5f, 15, 8.5f, 21, 6.5f); path.LineTo(21, 17.5f);
            path.CubicTo(15, 15.5f, 9, 15.5f, 3, 17.5f); path.Close();
            path.MoveTo(7, 13.5f); path.LineTo(10, 10.5f); path.LineTo(12.5f, 13); path.LineTo(14, 11.5f); path.LineTo(17, 14);
        },
        [IconKind.Video360] = path =>
        {
            path.AddOval(new SKRect(2.5f, 7, 21.5f, 17));
            path.MoveTo(10, 9.5f); path.LineTo(15, 12); path.LineTo(10, 14.5f); path.Close();
            path.MoveTo(18, 5); path.LineTo(20.5f, 7.3f); path.LineTo(18, 9.2f);
        },
        [IconKind.Question] = path =>
        {
            path.AddCircle(12, 12, 9);
            path.MoveTo(9.2f, 9.5f); path.CubicTo(9.2f, 6.2f, 14.8f, 6.2f, 14.8f, 9.5f); path.CubicTo(14.8f, 11.5f, 12, 11.8f, 12, 14);
            path.MoveTo(12, 17.2f); path.LineTo(12, 17.3f);
        },
        [IconKind.Phone] = path =>
        {
            path.MoveTo(5, 4); path.LineTo(9, 4); path.LineTo(10.5f, 8.5f); path.LineTo(8.2f, 10);
            path.CubicTo(9.3f, 12.3f, 11.7f, 14.7f, 14, 15.8f); path.LineTo(15.5f, 13.5f); path.LineTo(20, 15); path.LineTo(20, 19);
            path.CubicTo(20, 20, 19, 20.5f, 18, 20.5f); path.CubicTo(10.5f, 20, 4, 13.5f, 3.5f, 6); path.CubicTo(3.5f, 5, 4, 4, 5, 4); path.Close();
        },
        [IconKind.Ticket] = path =>
        {
            // Each notch is a half circle of radius 2 between points 4 apart. Counterclockwise
            // makes it bite into the ticket, to x = 19 on the right and x = 5 on the left;
            // clockwise would make it bulge outwards.
            path.MoveTo(3, 7); path.LineTo(21, 7); path.LineTo(21, 10); path.ArcTo(2, 2, 0, SKPathArcSize.Small, SKPathDirection.CounterClockwise, 21, 14);
            path.LineTo(21, 17); path.LineTo(3, 17); path.LineTo(3, 14); path.ArcTo(2, 2, 0, SKPathArcSize.Small, SKPathDirection.CounterClockwise, 3, 10); path.Close();
            path.MoveTo(15, 8.5f); path.LineTo(15, 9.5f); path.MoveTo(15, 11.5f); path.LineTo(15, 12.5f); path.MoveTo(15, 14.5f); path.LineTo(15, 15.5f);
        },
        [IconKind.Headphones] = path =>
        {
            // The band is a half circle of radius 8 from (4, 12) to (20, 12), led over the top by
            // the clockwise direction.
            path.MoveTo(4, 15); path.LineTo(4, 12); path.ArcTo(8, 8, 0, SKPathArcSize.Small, SKPathDirection.Clockwise, 20, 12); path.LineTo(20, 15);
            path.AddRoundRect(new SKRect(3.5f, 13.5f, 8, 20), 1.8f, 1.8f);
            path.AddRoundRect(new SKRect(16, 13.5f, 20.5f, 20), 1.8f, 1.8f);
        },
        [IconKind.Play] = path =>
        {
            path.MoveTo(8, 5); path.LineTo(19, 12); path.LineTo(8, 19); path.Close();
        },
        [IconKind.Pause] = path =>
        {
            path.MoveTo(8.5f, 5.5f); path.LineTo(8.5f, 18.5f);
            path.MoveTo(15.5f, 5.5f); path.LineTo(15.5f, 18.5f);
        },
        // A circle that turns back, open at the top, its arrow head pointing the way; the seconds are written inside.
        [IconKind.SkipBack] = path =>
        {
            // Angles count in degrees from the right-hand side, clockwise when positive. The arc
            // starts at the top, at -90, and sweeps 300, which leaves a gap of 60 at the upper
            // left. The arrow tip sits on the starting point (12, 4) and points left into that
            // gap.
            path.AddArc(new SKRect(3.5f, 4, 20.5f, 21), -90, 300);
            path.MoveTo(14.6f, 1.6f); path.LineTo(12, 4); path.LineTo(14.6f, 6.4f);
        },
        [IconKind.SkipForward] = path =>
        {
            // The mirror image of SkipBack about x = 12: the sweep changes its sign, and the
            // arrow's arms move from 14.6 to 9.4.
            path.AddArc(new SKRect(3.5f, 4, 20.5f, 21), -90, -300);
            path.MoveTo(9.4f, 1.6f); path.LineTo(12, 4); path.LineTo(9.4f, 6.4f);
        },
        [IconKind.Locate] = path =>
        {
            path.AddCircle(12, 12, 7);
            path.AddCircle(12, 12, 2.2f);
            // The ticks touch the outer ring from outside: the ring's top is at 12 - 7 = 5, where
            // this one ends. A change of the radius has to move all four.
            path.MoveTo(12, 2); path.LineTo(12, 5);
            path.MoveTo(12, 19); path.LineTo(12, 22);
            path.MoveTo(2, 12); path.LineTo(5, 12);
            path.MoveTo(19, 12); path.LineTo(22, 12);
        },
        [IconKind.Directions] = path =>
        {
            path.MoveTo(12, 2.8f); path.LineTo(21.2f, 12); path.LineTo(12, 21.2f); path.LineTo(2.8f, 12); path.Close();
            path.MoveTo(9, 15); path.LineTo(9, 11.5f); path.LineTo(15, 11.5f);
            path.MoveTo(12.8f, 9.3f); path.LineTo(15, 11.5f); path.LineTo(12.8f, 13.7f);
        },
        [IconKind.Recenter] = path =>
        {
            // Four separate corner brackets, each a stroke of its own, leave the sides open
            // between 9 and 15.
            path.MoveTo(4, 9); path.LineTo(4, 4); path.LineTo(9, 4);
            path.MoveTo(15, 4); path.LineTo(20, 4); path.LineTo(20, 9);
            path.MoveTo(20, 15); path.LineTo(20, 20); path.LineTo(15, 20);
            path.MoveTo(9, 20); path.LineTo(4, 20); path.LineTo(4, 15);
            path.AddCircle(12, 12, 2.5f);
        },
        [IconKind.Clock] = path =>
        {
            path.AddCircle(12, 12, 9);
            path.MoveTo(12, 7); path.LineTo(12, 12); path.LineTo(15.5f, 14);
        },
        [IconKind.Map] = path =>
        {
            path.MoveTo(3, 6); path.LineTo(9, 3.5f); path.LineTo(15, 6); path.LineTo(21, 3.5f); path.LineTo(21, 18); path.LineTo(15, 20.5f);
            path.LineTo(9, 18); path.LineTo(3, 20.5f); path.Close();
            // The fold lines join the corners of the zigzag outline at x = 9 and x = 15. Both are
            // 14.5 long, so moving a corner means moving its fold too.
            path.MoveTo(9, 3.5f); path.LineTo(9, 18);
            path.MoveTo(15, 6); path.LineTo(15, 20.5f);
        },
        [IconKind.List] = path =>
        {
            path.MoveTo(9, 6); path.LineTo(20, 6);
            path.MoveTo(9, 12); path.LineTo(20, 12);
            path.MoveTo(9, 18); path.LineTo(20, 18);
            // The bullets are rings smaller than the pen, so they come out as solid dots level
            // with their lines.
            path.AddCircle(4.5f, 6, 0.6f);
            path.AddCircle(4.5f, 12, 0.6f);
            path.AddCircle(4.5f, 18, 0.6f);
        },
        [IconKind.Download] = path =>
        {
            path.MoveTo(12, 3.5f); path.LineTo(12, 15);
            path.MoveTo(7, 10.5f); path.LineTo(12, 15.5f); path.LineTo(17, 10.5f);
            path.MoveTo(4, 15.5f); path.LineTo(4, 20); path.LineTo(20, 20); path.LineTo(20, 15.5f);
        },
        [IconKind.Picture] = path =>
        {
            path.AddRoundRect(new SKRect(3, 4.5f, 21, 19.5f), 2.5f, 2.5f);
            path.AddCircle(8.5f, 9.5f, 1.6f);
            // The hills start and end half a unit inside the frame's sides at 3 and 21, where the
            // strokes overlap and look joined.
            path.MoveTo(3.5f, 17); path.LineTo(9, 12); path.LineTo(13, 15.5f); path.LineTo(15.5f, 13.5f); path.LineTo(20.5f, 17.5f);
        },
    };

    /// <summary>
    /// Fits the grid into the largest square centred in rect, so an icon is never distorted. A
    /// rectangle of 100 by 48 gives a side of 48 and a scale of 2, and the square starts 26 from
    /// the left edge.
    /// </summary>
    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        float side = Math.Min(rect.Width, rect.Height);
        // An empty rectangle leaves before Save, so the canvas state stays balanced.
        if (side <= 0) return;
        float s = side / 24f;
        canvas.Save();
        // Moving comes before scaling, so this offset counts in canvas units; after Scale it would
        // be multiplied by s.
        canvas.Translate(rect.MidX - side / 2f, rect.MidY - side / 2f);
        // The pen is scaled along with the grid: at a scale of 2, a StrokeWidth of 2 is drawn 4
        // wide.
        canvas.Scale(s);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = StrokeWidth,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Color = Color.ToSK(alpha),
        };
        using var path = new SKPath();
        if (Shapes.TryGetValue(_kind, out var shape)) shape(path);
        canvas.DrawPath(path, p);
        // Undoes the move and the scale, which would otherwise carry over to whatever is drawn
        // next on this canvas.
        canvas.Restore();
    }
}
