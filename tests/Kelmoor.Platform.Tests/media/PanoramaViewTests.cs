/*
 * Renders a panorama view off screen and reads single pixels to find out which part of the picture
 * is shown. The picture is a gradient whose red and green encode the horizontal and vertical
 * position, so a colour can be turned back into u and v. Each test sets a texture, steps the app
 * so that the change takes effect, and then renders.
 */
using Kelmoor.Platform.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Media;

public class PanoramaViewTests
{
    // A panorama whose colour says where it is: red grows with u, green with v.
    private static Texture Gradient(int w = 512, int h = 256)
    {
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            // Scales the column to 0 to 255: at a width of 512, column 256 gives 128, which reads
            // back as u = 0.5.
            bytes[i] = (byte)(x * 256 / w);
            bytes[i + 1] = (byte)(y * 256 / h);
            bytes[i + 2] = 64;
            bytes[i + 3] = 255;
        }
        var t = new Texture();
        t.Update(bytes, w, h);
        return t;
    }

    [Theory]
    // pitch (down), yaw (right), u and v at the centre of the view
    [InlineData(0, 0, 0.5, 0.5)]
    [InlineData(0, 90, 0.75, 0.5)]
    [InlineData(0, -90, 0.25, 0.5)]
    [InlineData(0, 170, 0.97222, 0.5)]
    [InlineData(45, 0, 0.5, 0.75)]
    [InlineData(-45, 0, 0.5, 0.25)]
    public void The_view_centre_shows_the_picture_where_the_camera_looks(float pitch, float yaw, double u, double v)
    {
        using var app = new TestApp(270, 480);
        var root = app.Canvas();
        var view = new Node("Pano", root).Stretch().AddComponent<PanoramaView>();
        view.Texture = Gradient();
        view.SetAngles(pitch, yaw);
        app.Step();
        using var shot = app.Render();
        // The middle of the 270 by 480 window, where the camera's own direction is seen.
        var c = shot.GetPixel(135, 240);
        // Red wraps at the seam: compare on the circle.
        double du = Math.Abs(c.Red / 256.0 - u);
        // Near the seam a u of 0.99 may read as 0.01; the plain difference is 0.98 but the
        // distance round the circle is 0.02. The tolerance of 0.02 is about five colour steps.
        Assert.True(Math.Min(du, 1 - du) < 0.02, $"u {c.Red / 256.0:0.000} for {u}");
        Assert.InRange(c.Green / 256.0, v - 0.02, v + 0.02);
    }

    [Fact]
    public void Right_of_the_centre_is_further_round_to_the_right_and_up_is_up()
    {
        using var app = new TestApp(270, 480);
        var view = new Node("Pano", app.Canvas()).Stretch().AddComponent<PanoramaView>();
        view.Texture = Gradient();
        app.Step();
        using var shot = app.Render();
        // Without SetAngles the view looks at the middle of the picture, away from the seam, so
        // red grows steadily from left to right and the comparison holds.
        Assert.True(shot.GetPixel(250, 240).Red > shot.GetPixel(20, 240).Red, "not mirrored");
        Assert.True(shot.GetPixel(135, 20).Green < shot.GetPixel(135, 460).Green, "sky at the top");
    }

    [Fact]
    public void Turning_the_camera_redraws_the_view()
    {
        using var app = new TestApp(270, 480);
        var view = new Node("Pano", app.Canvas()).Stretch().AddComponent<PanoramaView>();
        view.Texture = Gradient();
        app.Step();
        using var a = app.Render();
        // 30 degrees is a twelfth of the circle, which shifts red by about 21 steps and so must
        // show at the centre.
        view.SetAngles(0, 30);
        app.Step();
        Assert.True(app.Runtime.NeedsRender);
        using var b = app.Render();
        Assert.NotEqual(a.GetPixel(135, 240), b.GetPixel(135, 240));
    }
}
