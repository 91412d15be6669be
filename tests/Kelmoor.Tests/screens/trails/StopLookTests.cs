/*
 * Drives the stop page and its quiz through a StopRig, saves screenshots and checks single pixels
 * of them against Theme colours. At turns a point within a node into a bitmap pixel, and Near
 * compares it with a tolerance. Animations run on app time, so each Advance before a screenshot
 * decides which state is caught. The picture folder is made per test and removed in Dispose, after
 * the test's rig is gone.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.Trails;

/// <summary>The detail and quiz screens as drawn, at the default window and at the design size.</summary>
public sealed class StopLookTests : IDisposable
{
    // KELMOOR_SHOTS keeps the pictures for a look; otherwise they go with the test.
    private readonly string? _temp = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") == null ? Directory.CreateTempSubdirectory("kelmoor-shots-").FullName : null;

    /// <summary>
    /// _temp is null just when the variable was set at construction, which is what the
    /// null-forgiving operator relies on.
    /// </summary>
    private string Shots => _temp ?? Environment.GetEnvironmentVariable("KELMOOR_SHOTS")!;

    public void Dispose()
    {
        if (_temp != null) try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    private static SKColor At(SKBitmap shot, Node node, float fx = 0.5f, float fy = 0.5f)
    {
        // fx runs from the node's left edge and fy from its top. With a 540x960 shot the scale is
        // 0.5: a node with YMin 1000 and height 200 at fy 0.15 gives 1000 + 170 = 1170, and 960 -
        // 585 = row 375.
        var r = node.WorldRect;
        float s = shot.Width / 1080f;
        // Root design space is Y up; the bitmap is Y down.
        float x = (r.XMin + r.Width * fx) * s, y = shot.Height - (r.YMin + r.Height * (1 - fy)) * s;
        return shot.GetPixel((int)x, (int)y);
    }

    /// <summary>
    /// Theme colours hold channels from 0 to 1, so they are scaled to 255 before comparing.
    /// </summary>
    private static bool Near(SKColor a, Color b) =>
        Math.Abs(a.Red - b.R * 255) < 12 && Math.Abs(a.Green - b.G * 255) < 12 && Math.Abs(a.Blue - b.B * 255) < 12;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_stop_page_shows_its_pictures_buttons_and_texts(int width, int height)
    {
        using var rig = new StopRig(width, height);
        var dir = Shots;
        rig.Open("1", "3");
        var d = rig.Details;
        // Pictures come over real HTTP: wait in wall time as well as app time.
        Assert.True(rig.Host.StepUntil(() => d.imgs.Count > 0 && d.imgs[0].GetComponent<Image>()!.Sprite != null, 30), "the first page's picture");
        rig.Host.Advance(0.5f);
        var path = Path.Combine(dir, $"details-top-{width}.png");
        rig.Host.Screenshot(path);
        using (var shot = SKBitmap.Decode(path))
        {
            Assert.Equal(width, shot.Width);
            Assert.False(Near(At(shot, d.imgs[0], 0.5f, 0.3f), Theme.Placeholder), "a picture, not the placeholder tint");
            Assert.True(Near(At(shot, d.quizBtnObj.Find("Circle")!, 0.5f, 0.15f), Theme.Primary), "the quiz button's disc");
        }

        // The texts checked below sit at the end of the page, so it is scrolled there first and
        // given half a second to redraw.
        d.scrollRect.VerticalNormalizedPosition = 0f;
        rig.Host.Advance(0.5f);
        rig.Host.Screenshot(Path.Combine(dir, $"details-end-{width}.png"));
        Assert.True(rig.Host.IsTextVisible("More stops on this trail"));
        Assert.True(rig.Host.IsTextVisible("The Heron"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_quiz_marks_answers_in_green_and_red_and_scales_in_its_result(int width, int height)
    {
        using var rig = new StopRig(width, height);
        var dir = Shots;
        rig.Open("1", "3");
        rig.Details.OpenQuizScreen();
        rig.Host.Advance(1.8f);
        var quiz = rig.Quiz;
        rig.Host.Screenshot(Path.Combine(dir, $"quiz-question-{width}.png"));
        // The index serves both the answer list and answersCeils, so the two must share one order.
        // The question needs a wrong and a right answer, since FindIndex gives -1 when nothing
        // matches.
        int wrong = rig.Stop("3").questions[0].answers.FindIndex(a => a.is_correct != "1");
        int right = rig.Stop("3").questions[0].answers.FindIndex(a => a.is_correct == "1");
        quiz.OnClickAnswer(wrong);
        // Short enough to catch the marks on the answers before the result covers them; the later
        // 2.2 s brings the result in.
        rig.Host.Advance(0.3f);
        var path = Path.Combine(dir, $"quiz-marked-{width}.png");
        rig.Host.Screenshot(path);
        using (var shot = SKBitmap.Decode(path))
        {
            // One wrong tap must mark both cells: the tapped one as wrong and the correct one as
            // right.
            Assert.True(Near(At(shot, quiz.answersCeils[wrong].wrongObj, 0.15f, 0.5f), Theme.Wrong), "the cross's disc");
            Assert.True(Near(At(shot, quiz.answersCeils[right].rightObj, 0.15f, 0.5f), Theme.Right), "the tick's disc");
        }
        rig.Host.Advance(2.2f);
        rig.Host.Screenshot(Path.Combine(dir, $"quiz-result-{width}.png"));
        // Compared to two decimals, so a scale-in that ends at 0.996 still passes.
        Assert.Equal(1f, quiz.objResult.Node.LocalScale.X, 2);
        quiz.OnClickNextQuesions();
        rig.Host.Advance(1.5f);
        // The second question is answered correctly because the win effect is checked while it
        // still plays, 2.3 s after the tap.
        quiz.OnClickAnswer(rig.Stop("3").questions[1].answers.FindIndex(a => a.is_correct == "1"));
        rig.Host.Advance(2.3f);
        rig.Host.Screenshot(Path.Combine(dir, $"quiz-correct-{width}.png"));
        Assert.True(quiz.winEffect.IsPlaying);
    }
}
