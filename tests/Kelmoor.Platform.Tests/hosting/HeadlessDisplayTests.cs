/*
 * Checks that an orientation request changes both the reported display size and the size of the
 * rendered image.
 */
using Kelmoor.Platform;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Hosting;

public class HeadlessDisplayTests
{
    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 960, 540)]
    [InlineData(ScreenOrientation.LandscapeRight, 960, 540)]
    [InlineData(ScreenOrientation.Portrait, 540, 960)]
    [InlineData(ScreenOrientation.AutoRotation, 540, 960)]
    public void Orientation_requests_turn_the_screen(ScreenOrientation o, int width, int height)
    {
        using var f = new HostFixture();
        Display.Orientation = o;
        f.Host.Step();
        Assert.Equal((width, height), (Display.Width, Display.Height));
        using var image = f.Host.Render();
        Assert.Equal((width, height), (image.Width, image.Height));

        // No step is taken before the next check, so the size must follow the request at once,
        // also when turning back from landscape.
        Display.Orientation = ScreenOrientation.Portrait;
        Assert.Equal((540, 960), (Display.Width, Display.Height));
    }
}
