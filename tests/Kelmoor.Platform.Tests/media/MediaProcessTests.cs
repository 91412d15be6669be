using Kelmoor.Platform.Desktop.Media;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Media;

/// <summary>ffmpeg children end with the app that started them, and only those.</summary>
[Trait("Tier", "Slow")]
public class MediaProcessTests
{
    // Thirty seconds of silence at its own pace: a child that runs until it is ended.
    private static readonly string[] Idle = ["-re", "-f", "lavfi", "-i", "anullsrc", "-t", "30", "-f", "null", "-"];

    [Fact]
    public void A_child_started_while_its_app_ends_is_ended_at_once_and_an_app_ends_only_its_own()
    {
        using var other = new TestApp();
        var others = MediaProcess.Ffmpeg(Idle);

        var app = new TestApp();
        MediaProcess? late = null;
        // A decoder thread may start its child while the app is ending: the child must end with it, not crash the process.
        app.Runtime.Ending.Register(() => late = MediaProcess.Ffmpeg(Idle));
        var own = MediaProcess.Ffmpeg(Idle);
        app.Dispose();

        Assert.True(VideoPlayerTests.SpinUntil(() => own.HasExited && late is { HasExited: true }), "the ending app's children ended");
        other.Runtime.Scope.Enter();
        Assert.False(others.HasExited, "the other app's child runs on");
        Assert.Equal(1, MediaProcess.RunningCount);
        others.Dispose();
    }
}
