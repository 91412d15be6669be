using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Trails;

[Collection("runtime")]
public class StopLookTests
{
    [Theory]
    [InlineData(540, 960)]
    public void Shots(int w, int h)
    {
        using var rig = new StopRig(w, h);
        var dir = Environment.GetEnvironmentVariable("SHOTS") ?? Path.GetTempPath();
        rig.Open("1", "3");
        rig.Host.Advance(3);
        rig.Host.Screenshot(Path.Combine(dir, $"details-{w}.png"));
        rig.Details.scrollRect.VerticalNormalizedPosition = 0.5f;
        rig.Host.Advance(0.5f);
        rig.Host.Screenshot(Path.Combine(dir, $"details-mid-{w}.png"));
        rig.Details.scrollRect.VerticalNormalizedPosition = 0f;
        rig.Host.Advance(0.5f);
        rig.Host.Screenshot(Path.Combine(dir, $"details-end-{w}.png"));
        rig.Details.OpenQuizScreen();
        rig.Host.Advance(2);
        rig.Host.Screenshot(Path.Combine(dir, $"quiz-{w}.png"));
        rig.Quiz.OnClickAnswer(0);
        rig.Host.Advance(0.5f);
        rig.Host.Screenshot(Path.Combine(dir, $"quiz-marked-{w}.png"));
        rig.Host.Advance(2.2f);
        rig.Host.Screenshot(Path.Combine(dir, $"quiz-result-{w}.png"));
    }
}
