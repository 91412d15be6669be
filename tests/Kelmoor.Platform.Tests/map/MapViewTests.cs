/*
 * Exercises a MapView in a headless host: gestures, wheel, pins, redraw counts, fitting, sharp
 * tile copies and the tile file cache. Most tests build a Rig, which launches the host, lays out
 * the image and attaches the view. They then feed input, step the host so that it is processed,
 * and read back position, zoom, counters or pixels. A point travels from map pixel through
 * Rig.Design to a design point, and through Host.ToWindowPixels to a window pixel when raw input
 * is fed or a screenshot is sampled.
 */
using System.Numerics;
using BruTile;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Map;

public class MapViewTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int width = 540, int height = 960, string? tiles = null)
        {
            // Dir can be used here because property initializers run before the constructor body.
            // The host comes first, since the nodes below are made without being handed a runtime.
            Host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = Dir, Width = width, Height = height });
            var canvas = new Node("Canvas").Stretch();
            canvas.AddComponent(new Canvas());
            canvas.AddComponent<HitTester>();
            Image = new Node("MapImage", canvas).Stretch(0, 0, 0, 180).AddComponent(new RawImage());
            // With tiles: all of them in the offline cache, under an address where nothing answers.
            View = new Node("MapView").AddComponent(tiles == null ? new MapView { MinZoom = 2, MaxZoom = 19 }
                : new MapView { MinZoom = 2, MaxZoom = 19, TileUrl = "http://127.0.0.1:9/{z}/{x}/{y}.png", TileCacheFolder = tiles });
            // The view is attached before it gets its place and zoom, and two steps follow so that
            // a test starts from a map already laid out.
            View.AttachTo(Image);
            View.Position = (-7.8720, 53.1050);
            View.Zoom = 16;
            Host.Step(2);
        }

        public string Dir { get; } = Directory.CreateTempSubdirectory("kelmoor-map-test-").FullName;

        public HeadlessHost Host { get; }

        public RawImage Image { get; }

        public MapView View { get; }

        /// <summary>A map pixel (origin top left) as a root design point.</summary>
        public Vector2 Design(float px, float py)
        {
            // WorldRect is in design units with y growing upwards, while map pixels are UiScale
            // times finer and grow downwards. With a scale of 2, XMin 0 and YMax 960, pixel (100,
            // 200) becomes (50, 860).
            var r = Image.Node.WorldRect;
            float s = Host.Runtime.UiScale;
            return new Vector2(r.XMin + px / s, r.YMax - py / s);
        }

        public void Dispose()
        {
            // The host goes first so that its files are closed before the folder is deleted. A
            // file still held leaves the folder behind instead of failing the test.
            Host.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_drag_moves_the_place_under_the_finger_with_it_and_the_fling_runs_on()
    {
        using var rig = new Rig();
        var (w, h) = rig.View.PixelSize;
        // The place on the ground under the centre is kept, so that after the drag its new pixel
        // shows how far the map went.
        var start = rig.View.FromPixel(w / 2f, h / 2f);
        rig.Host.Drag(rig.Design(w / 2f, h / 2f), rig.Design(w / 2f + 120, h / 2f + 60), 0.5f);
        var (x, y) = rig.View.ToPixel(start.Longitude, start.Latitude);
        // The finger's place followed it (the fling may add a little in the last frame).
        Assert.InRange(x - w / 2f, 110, 140);
        Assert.InRange(y - h / 2f, 55, 75);
        // The first second after release must move the map and the next must not, so the fling has
        // to come to a full stop within one second.
        var afterUp = rig.View.Position;
        rig.Host.Advance(1);
        Assert.NotEqual(afterUp, rig.View.Position);
        var rest = rig.View.Position;
        rig.Host.Advance(1);
        Assert.Equal(rest, rig.View.Position);
    }

    [Fact]
    public void A_finger_that_rests_before_it_lifts_does_not_throw_the_map()
    {
        using var rig = new Rig();
        var (w, h) = rig.View.PixelSize;
        // Events are fed one by one so that time can pass between the last move and the lift.
        var input = rig.Host.Runtime.Input;
        var from = rig.Design(w / 2f, h / 2f);
        var (x0, y0) = rig.Host.ToWindowPixels(from);
        input.FeedPointerMove(x0, y0);
        input.FeedPointerDown(x0, y0);
        rig.Host.Step();
        // A quick stroke, then the finger rests for a fifth of a second and lifts.
        for (int i = 1; i <= 6; i++)
        {
            var (x, y) = rig.Host.ToWindowPixels(from + new Vector2(30 * i, 0));
            input.FeedPointerMove(x, y);
            rig.Host.Step();
        }
        rig.Host.Advance(0.2f);
        // The lift is at the point of the last move (6 * 30 = 180), so it adds no motion of its
        // own that could count as a throw.
        var (x1, y1) = rig.Host.ToWindowPixels(from + new Vector2(180, 0));
        input.FeedPointerUp(x1, y1);
        rig.Host.Step();
        var lifted = rig.View.Position;
        rig.Host.Advance(1);
        Assert.Equal(lifted, rig.View.Position);
    }

    [Fact]
    public void The_wheel_zooms_about_the_pointer_to_whole_levels_and_a_double_click_zooms_in_one_level()
    {
        using var rig = new Rig();
        rig.View.Zoom = 16.4;
        rig.Host.Step(2);
        var (w, h) = rig.View.PixelSize;
        // An off-centre pixel is chosen because a zoom about the centre would shift the place
        // under it, and the two pixel checks below would fail.
        var under = rig.View.FromPixel(100, 200);
        var (px, py) = rig.Host.ToWindowPixels(rig.Design(100, 200));
        rig.Host.Runtime.Input.FeedPointerMove(px, py);
        rig.Host.Runtime.Input.FeedWheel(px, py, 1);
        rig.Host.Step(2);
        // One notch from 16.4 ends on 17, not on 17.4.
        Assert.Equal(17, rig.View.Zoom, 6);
        var (x, y) = rig.View.ToPixel(under.Longitude, under.Latitude);
        Assert.Equal(100, x, 1);
        Assert.Equal(200, y, 1);
        // Two taps at one point with three frames between them count as a double click, which
        // takes 17 to 18.
        rig.Host.Tap(rig.Design(w / 2f, h / 2f));
        rig.Host.Step(3);
        rig.Host.Tap(rig.Design(w / 2f, h / 2f));
        rig.Host.Step(2);
        Assert.Equal(18, rig.View.Zoom, 6);
        // Downwards the fraction alone is dropped: 17.7 goes to 17, not to 16.7 or 16.
        rig.View.Zoom = 17.7;
        rig.Host.Runtime.Input.FeedWheel(px, py, -1);
        rig.Host.Step(2);
        Assert.Equal(17, rig.View.Zoom, 6);
        // With UserControl off the same notch that zoomed in before must leave the level at 17.
        rig.View.UserControl = false;
        rig.Host.Runtime.Input.FeedWheel(px, py, 1);
        rig.Host.Step(2);
        Assert.Equal(17, rig.View.Zoom, 6);
    }

    /// <summary>
    /// A step from a fractional zoom first uses up the fraction: 16.4 goes up to 17 or down to 16.
    /// From a whole level each step is a full level, so 16 less 2 is 14. The last case guards
    /// against rounding error: 15.9999999 counts as 16 and goes to 17, where a plain round-up would
    /// stop at 16.
    /// </summary>
    [Theory]
    [InlineData(16.0, 1, 17.0)]
    [InlineData(16.4, 1, 17.0)]
    [InlineData(16.4, -1, 16.0)]
    [InlineData(16.0, -2, 14.0)]
    [InlineData(15.9999999, 1, 17.0)]
    public void A_wheel_step_lands_on_a_whole_level(double zoom, int levels, double expected) =>
        Assert.Equal(expected, MapTouchForwarder.WholeLevel(zoom, levels), 9);

    [Fact]
    public void A_tap_on_a_pin_raises_its_event_and_the_larger_pin_wins_where_they_overlap()
    {
        using var rig = new Rig();
        var a = rig.View.CreateMarker(-7.8720, 53.1050);
        var b = rig.View.CreateMarker(-7.87205, 53.10502);
        // Marker a shrinks to 0.625 while b keeps its scale, and they stand 0.00005 degrees of
        // longitude apart, so the pins overlap and size has to decide.
        a.Scale = 1f / 1.6f;
        var tapped = new List<MapMarker>();
        a.Tapped += tapped.Add;
        b.Tapped += tapped.Add;
        rig.Host.Step();
        var (x, y) = rig.View.ToPixel(b.Longitude, b.Latitude);
        // ToPixel gives the marker's place, and the pin rises above it. Going up 0.66 of the pin
        // height, converted to map pixels by UiScale, aims the tap into the head.
        float head = rig.View.PinHeight * rig.Host.Runtime.UiScale * 0.66f;
        rig.Host.Tap(rig.Design(x, y - head));
        // The list must hold b once and nothing else, so the covered pin may not raise its event
        // too.
        Assert.Equal([b], tapped);
        rig.Host.Step(30);
        rig.Host.Tap(rig.Design(x + 200, y));
        Assert.Equal([b], tapped);
    }

    [Fact]
    public void An_unchanged_map_draws_nothing_and_a_change_draws_once()
    {
        using var rig = new Rig();
        // Rendering first gets any outstanding drawing done, so the count taken next is a settled
        // one.
        rig.Host.Render();
        int draws = rig.View.Redraws;
        rig.Host.Step(120);
        Assert.Equal(draws, rig.View.Redraws);
        Assert.False(rig.Host.Runtime.NeedsRender);
        rig.View.CreateMarker(-7.87, 53.105);
        rig.Host.Step(3);
        // Three steps follow the change but only one redraw may, so the view must not keep
        // redrawing after it has caught up.
        Assert.Equal(draws + 1, rig.View.Redraws);
    }

    [Fact]
    public void A_muted_marker_is_drawn_in_a_quiet_tone_and_each_change_of_its_look_draws_once()
    {
        using var rig = new Rig();
        var m = rig.View.CreateMarker(-7.8720, 53.1050);
        rig.Host.Step(3);
        // Inside the pin's head, below its white dot.
        SkiaSharp.SKColor Head()
        {
            var path = Path.Combine(rig.Dir, "map.png");
            rig.Host.Screenshot(path);
            using var bmp = SkiaSharp.SKBitmap.Decode(path);
            var (x, y) = rig.View.ToPixel(m.Longitude, m.Latitude);
            float h = rig.View.PinHeight * rig.Host.Runtime.UiScale * m.Scale;
            var (wx, wy) = rig.Host.ToWindowPixels(rig.Design(x, y - 0.42f * h));
            return bmp.GetPixel((int)wx, (int)wy);
        }
        // Compares the summed channel differences, leaving room for small colour shifts. The two
        // tones tested are 46 + 80 + 99 = 225 apart, so neither can pass for the other.
        static bool Near(SkiaSharp.SKColor c, int r, int g, int b) => Math.Abs(c.Red - r) + Math.Abs(c.Green - g) + Math.Abs(c.Blue - b) < 24;

        Assert.True(Near(Head(), 0xC8, 0x55, 0x3D), Head().ToString());
        int draws = rig.View.Redraws;
        m.Muted = true;
        rig.Host.Step(3);
        Assert.True(Near(Head(), 0x9A, 0xA5, 0xA0), Head().ToString());
        Assert.Equal(draws + 1, rig.View.Redraws);
        // Neither assignment alters what is seen, so the count has to stay at draws + 1.
        m.Muted = true;
        m.Label = "";
        rig.Host.Step(3);
        Assert.Equal(draws + 1, rig.View.Redraws);
        m.Label = "120 m";
        rig.Host.Step(3);
        m.LabelEmphasis = true;
        rig.Host.Step(3);
        // One redraw each for the muting, the label and the emphasis; steps between the last two
        // keep them from merging into one.
        Assert.Equal(draws + 3, rig.View.Redraws);
    }

    [Theory]
    [InlineData(new[] { -7.8747, 53.1064, -7.8651, 53.1021 }, 540, 960)]
    [InlineData(new[] { -7.8747, 53.1064, -7.8651, 53.1021 }, 1080, 1920)]
    [InlineData(new[] { -7.9, 53.0, -7.5, 53.3 }, 540, 960)]
    public void The_fit_is_the_largest_whole_zoom_that_holds_every_point(double[] coords, int width, int height)
    {
        using var rig = new Rig(width, height);
        // The flat array holds longitude and latitude in turn, as attribute arguments cannot be
        // tuples; four numbers make two points.
        var points = Enumerable.Range(0, coords.Length / 2).Select(i => (coords[2 * i], coords[2 * i + 1])).ToArray();
        var (centre, zoom) = rig.View.CentreAndZoomFor(points);
        // Moves the view itself to the proposed centre and level z, then projects each point. The
        // 0.01 pixel margin absorbs rounding for points that lie right on the edge.
        bool Fits(int z)
        {
            rig.View.Position = centre;
            rig.View.Zoom = z;
            var (w, h) = rig.View.PixelSize;
            return points.All(p =>
            {
                var (x, y) = rig.View.ToPixel(p.Item1, p.Item2);
                return x >= -0.01 && x <= w + 0.01 && y >= -0.01 && y <= h + 0.01;
            });
        }
        Assert.True(Fits(zoom));
        // Failing one level further in is what proves the fit is the largest, since each level
        // doubles the distances from the centre.
        Assert.False(Fits(zoom + 1));
    }

    [Fact]
    public void Between_zoom_levels_the_sharp_tile_copies_are_made_on_workers_once_the_map_stands_still()
    {
        var tiles = Directory.CreateTempSubdirectory("kelmoor-tiles-").FullName;
        try
        {
            // Plain 512-pixel tiles around the place, at the two levels the zoom passes.
            var cache = new TileFileCache(tiles);
            using (var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(512, 512)))
            {
                surface.Canvas.Clear(SkiaSharp.SKColors.SeaGreen);
                using var png = surface.Snapshot().Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                var bytes = png.ToArray();
                foreach (int z in new[] { 16, 17 })
                {
                    // A level has 2^z tiles a side. The column is the longitude's share of the
                    // full circle, and the row follows the Web Mercator formula; at level 16 this
                    // place falls in column 31334, row 21316.
                    int n = 1 << z;
                    int cx = (int)((-7.8720 + 180) / 360 * n);
                    double lat = 53.1050 * Math.PI / 180;
                    int cy = (int)((1 - Math.Log(Math.Tan(lat) + 1 / Math.Cos(lat)) / Math.PI) / 2 * n);
                    // Nine columns by thirteen rows around the centre tile, taller than wide like
                    // the view, give 117 tiles a level.
                    for (int x = cx - 4; x <= cx + 4; x++)
                    {
                        for (int y = cy - 6; y <= cy + 6; y++) cache.Add(new TileIndex(x, y, z), bytes);
                    }
                }
            }
            using var rig = new Rig(tiles: tiles);
            Assert.True(rig.Host.StepUntil(() => rig.View.LastTiles is { Drawn: > 0, Pending: 0 }, 20), "the tiles came from the cache");
            rig.Host.Advance(1);
            int made = rig.View.CopiesMade;

            // A zoom between levels (as a view fit sets), while the visitor's finger keeps moving the map.
            rig.View.Zoom = 16.4;
            for (int i = 0; i < 10; i++)
            {
                // The gesture is noted anew before each step, so the map does not count as
                // standing still during the loop.
                rig.View.NoteGesture();
                rig.Host.Step();
            }
            // During the gesture copies may be listed, but none is made or being made on a worker.
            Assert.Equal(made, rig.View.CopiesMade);
            Assert.Equal(0, rig.View.CopiesInFlight);

            // Both conditions are needed: CopiesPending may still be 0 before the first copy is
            // listed.
            Assert.True(rig.Host.StepUntil(() => rig.View.CopiesMade > made && rig.View.CopiesPending == 0, 20), "the copies were made");
            rig.Host.Advance(0.5f);
            int draws = rig.View.Redraws;
            rig.Host.Advance(1);
            // Nothing more to make, nothing more to draw.
            Assert.Equal(draws, rig.View.Redraws);
            Assert.Equal(0, rig.View.CopiesPending);
            // Making the copies must not pull the zoom to a whole level.
            Assert.Equal(16.4, rig.View.Zoom, 6);
        }
        finally
        {
            // The rig is declared inside the try block, so it is disposed before its tile folder
            // is deleted here.
            Directory.Delete(tiles, true);
        }
    }

    [Fact]
    public void Tiles_are_written_whole_under_their_zoom_column_and_row()
    {
        var dir = Directory.CreateTempSubdirectory("kelmoor-tiles-").FullName;
        try
        {
            var cache = new TileFileCache(dir);
            var bytes = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
            // Mind the argument order: TileIndex takes column, row, level, while PathOf takes
            // level, column, row. The bytes are no real PNG, so the cache has to store them as
            // they are.
            cache.Add(new TileIndex(31334, 21316, 16), bytes);
            Assert.Equal(Path.Combine(dir, "16", "31334", "21316.png"), cache.PathOf(16, 31334, 21316));
            Assert.Equal(bytes, File.ReadAllBytes(cache.PathOf(16, 31334, 21316)));
            Assert.Equal(bytes, cache.Find(new TileIndex(31334, 21316, 16)));
            Assert.Null(cache.Find(new TileIndex(1, 1, 16)));
            // Nothing but the tile itself is left in its folder: the temporary name was renamed into place.
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "16", "31334")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
