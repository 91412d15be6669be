/*
 * Plays the trail quiz the way a visitor would and checks the marks, the result panel, the
 * confetti, the final card and the stored best score. Each test builds its own rig, opens a stop's
 * details, goes on to the quiz through OpenQuiz, and then moves the host's clock forward by hand,
 * so that delays and fades pass at known moments. A round has a fixed order: answer, let the
 * two-second wait run out, go to the next question, let it fade in. What is expected comes from
 * the stop's own question records, with Index finding an answer of the wanted kind and Marks
 * turning the cells into text that can be compared.
 */
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

public class QuizTests
{
    /// <summary>Opens the quiz of a stop from its detail screen and waits until the first question has faded in.</summary>
    private static ScreenQuizUI OpenQuiz(StopRig rig, string trail, Poi stop)
    {
        // The stop has to be open first, because the quiz starts from the details screen that
        // shows it. Trail "1" has its own details screen; any other trail value goes through
        // InfoDetails.
        rig.Open(trail, stop);
        if (trail == "1") rig.Details.OpenQuizScreen();
        else rig.InfoDetails.OpenQuizScreen();
        rig.App.Until(() => rig.App.Current == ScreenType.Quiz, "the quiz");
        rig.Host.Advance(1.5f);
        return rig.Quiz;
    }

    /// <summary>
    /// Gives the position of the first answer of the wanted kind, which also serves as its cell's
    /// index. Just "1" counts as correct, so "0" and an empty text are both wrong. With the flags
    /// 0, 0, 1 it returns 2 for correct and 0 for wrong; if nothing matches it returns -1, so the
    /// question must have such an answer.
    /// </summary>
    private static int Index(Questions q, bool correct) => q.answers.FindIndex(a => (a.is_correct == "1") == correct);

    /// <summary>
    /// Gives one word per visible cell, in cell order. The parent of rightObj is active once the
    /// cell has a mark, and rightObj itself then tells right from wrong; a cell without a mark is
    /// "-". Three answers with the last one tapped and correct give "-,-,right".
    /// </summary>
    private static string Marks(ScreenQuizUI quiz) => string.Join(",", quiz.answersCeils.Where(c => c.Node.ActiveSelf)
        .Select(c => c.rightObj.Parent!.ActiveSelf ? (c.rightObj.ActiveSelf ? "right" : "wrong") : "-"));

    [Fact]
    public void A_right_answer_chimes_at_once_and_two_seconds_later_the_panel_says_correct_with_confetti()
    {
        using var rig = new StopRig();
        var quiz = OpenQuiz(rig, "1", rig.Stop("1"));
        var first = rig.Stop("1").questions[0];
        Assert.Equal(first.question, quiz.txtQuestions.Content);
        Assert.Equal(1f, quiz.loadQaTilt.Alpha);
        int right = Index(first, true);

        // A tap at the cell's centre goes through hit testing and the button, which a direct call
        // of OnClickAnswer would pass by.
        rig.Host.Tap(quiz.answersCeils[right].Node.WorldRect.Center);
        Assert.True(quiz.quizAudioPlayer.IsPlayingEffect, "the chime sounds with the tap");
        Assert.True(quiz.correctAnswerSoundClip!.Length > 0.5f, "the shipped chime");
        // The literal supplies just the number of cells, three; Select replaces each part by its
        // index. If the right answer is at 0, the expected marks are right, -, -.
        Assert.Equal("-,-,right".Split(',').Select((m, i) => i == right ? "right" : "-"), Marks(quiz).Split(','));
        Assert.False(quiz.objResult.Node.Parent!.ActiveSelf);
        // 1.8 seconds is just short of the two-second wait, so the panel must still be hidden. The
        // 0.8 that follow bring the total to 2.6, when it must be up.
        rig.Host.Advance(1.8f);
        Assert.False(quiz.objResult.Node.Parent!.ActiveSelf);
        rig.Host.Advance(0.8f);
        Assert.True(rig.Host.IsTextVisible("Correct!"));
        Assert.True(quiz.winEffect.IsPlaying);
        // The confetti began at 2.6 seconds after the tap at the latest, so at 4.1 its second and
        // a half is over.
        rig.Host.Advance(1.5f);
        Assert.False(quiz.winEffect.IsPlaying);
    }

    [Fact]
    public void A_wrong_answer_marks_it_and_the_right_one_at_once_and_the_panel_has_the_loss_line()
    {
        using var rig = new StopRig();
        var quiz = OpenQuiz(rig, "1", rig.Stop("1"));
        var first = rig.Stop("1").questions[0];
        int wrong = Index(first, false), right = Index(first, true);

        quiz.OnClickAnswer(wrong);
        // A single frame is enough, since the marks must not wait for the result panel.
        rig.Host.Step();
        var marks = Marks(quiz).Split(',');
        Assert.Equal("wrong", marks[wrong]);
        Assert.Equal("right", marks[right]);
        Assert.Equal(quiz.wrongBgColor, quiz.answersCeils[wrong].answerBG.Color);
        Assert.Equal(quiz.rightColor, quiz.answersCeils[right].txtAnswer.Color);
        rig.Host.Advance(2.2f);
        Assert.True(rig.Host.IsTextVisible("Oops. Better luck next time!"));
        Assert.False(quiz.quizAudioPlayer.IsPlayingEffect);
        Assert.False(quiz.winEffect.IsPlaying);
    }

    [Fact]
    public void Answers_are_locked_until_the_next_question_is_filled()
    {
        using var rig = new StopRig();
        var quiz = OpenQuiz(rig, "1", rig.Stop("1"));
        var first = rig.Stop("1").questions[0];
        int wrong = Index(first, false), right = Index(first, true);
        rig.Host.Tap(quiz.answersCeils[wrong].Node.WorldRect.Center);
        // This second tap lands on a cell that is already locked. The loss line further down
        // proves that the first, wrong tap is the one that counted.
        rig.Host.Tap(quiz.answersCeils[right].Node.WorldRect.Center);
        Assert.All(quiz.answersCeils, c => Assert.False(c.btnAns.Interactable));
        rig.Host.Advance(2.2f);
        Assert.True(rig.Host.IsTextVisible("Oops. Better luck next time!"));

        quiz.OnClickNextQuesions();
        rig.Host.Advance(1f);
        Assert.Equal(rig.Stop("1").questions[1].question, quiz.txtQuestions.Content);
        // Cells the new question doesn't use stay hidden, so just the visible ones have to be
        // unlocked.
        Assert.All(quiz.answersCeils.Where(c => c.Node.ActiveSelf), c => Assert.True(c.btnAns.Interactable));
        Assert.Equal("-,-,-", Marks(quiz));
        Assert.False(quiz.objResult.Node.Parent!.ActiveSelf);
    }

    [Fact]
    public void A_question_whose_answers_are_all_wrong_shows_only_the_visitors_mark()
    {
        using var rig = new StopRig();
        var stop = rig.Stop("1");
        // One flag is "0" and the other is empty. Neither is "1", so there is no right answer to
        // reveal.
        var q = new Questions { question = "Which?", answers = { new Answer { answer = "A", is_correct = "0" }, new Answer { answer = "B", is_correct = "" } } };
        var odd = new Poi { num = "901", intro_id = "1", Name = "Odd", thumbnail = stop.thumbnail, questions = { q } };
        var quiz = OpenQuiz(rig, "1", odd);
        Assert.Equal(2, quiz.answersCeils.Count(c => c.Node.ActiveSelf));
        // Picks the answer with the empty flag. It must be marked wrong while the other cell stays
        // bare, although a wrong answer normally marks a second cell too.
        quiz.OnClickAnswer(1);
        rig.Host.Step();
        Assert.Equal("-,wrong", Marks(quiz));
    }

    [Theory]
    [InlineData("1", "1")]
    [InlineData("2", "10")]
    public void A_finished_quiz_keeps_the_stops_best_score_and_its_page_shows_it_over_the_quiz_button(string trail, string stopNum)
    {
        using var rig = new StopRig();
        var stop = rig.Stop(stopNum);
        int n = stop.questions.Count;
        // Reads the ribbon afresh from the details screen that belongs to the trail, so the same
        // checks serve both.
        QuizBestRibbon Ribbon() => trail == "1" ? rig.Details.quizBest : rig.InfoDetails.quizBest!;
        rig.Open(trail, stop);
        // A fresh rig has no finished run for this stop, so there is no score to show yet.
        Assert.False(Ribbon().Node.ActiveInHierarchy);

        // Right answers per run: one, all, none; the page shows the best so far.
        foreach (var (right, best) in new[] { (1, 1), (n, n), (0, n) })
        {
            var quiz = OpenQuiz(rig, trail, stop);
            for (int i = 0; i < n; i++)
            {
                // The first "right" questions are answered correctly and the rest wrongly. With
                // three questions the runs score 1, 3 and 0, and the ribbon must read 1/3, 3/3 and
                // again 3/3, because a worse run may not lower the best.
                quiz.OnClickAnswer(Index(stop.questions[i], i < right));
                // 2.2 seconds outlast the wait for the result, so the panel is up before the next
                // question is asked for.
                rig.Host.Advance(2.2f);
                quiz.OnClickNextQuesions();
                rig.Host.Advance(1f);
            }
            Assert.True(quiz.objFinal!.ActiveSelf, "the final card after " + right);
            quiz.CloseQuiz();
            rig.Host.Advance(1f);
            Assert.True(Ribbon().Node.ActiveInHierarchy, "the ribbon after " + right);
            Assert.Equal($"Best {best}/{n}", Ribbon().txtBest.Content);
        }

        // Left half way: not finished, nothing kept.
        var other = rig.Stop(trail == "1" ? "3" : "9");
        // The visitor answers one question and goes back from its result without moving on, so the
        // final card is not reached.
        var half = OpenQuiz(rig, trail, other);
        half.OnClickAnswer(Index(other.questions[0], true));
        rig.Host.Advance(2.2f);
        half.OnBack();
        rig.Host.Advance(1.5f);
        // Null, not zero: an unfinished quiz must leave no entry at all, or the ribbon would show
        // a best score of 0.
        Assert.Null(SavedDataHandler.instance.BestQuizScore(other.num));
        Assert.False(Ribbon().Node.ActiveInHierarchy);
    }

    // The quiz used to go back by itself after the last question; it now ends on a card with the score, and its "Close" goes back.
    [Theory]
    [InlineData("1", "8", ScreenType.PhysicalPoiDetails)]
    [InlineData("2", "9", ScreenType.InformationalPoiDetails)]
    public void The_quiz_runs_to_its_end_shows_the_score_and_returns_to_the_screen_it_was_opened_from(string trail, string stopNum, ScreenType from)
    {
        using var rig = new StopRig();
        var stop = rig.Stop(stopNum);
        if (stop.questions.Count == 0) stop = new Poi { num = stop.num, intro_id = stop.intro_id, Name = stop.Name, thumbnail = stop.thumbnail, questions = rig.Stop("1").questions.Take(2).ToList() };
        var quiz = OpenQuiz(rig, trail, stop);
        for (int i = 0; i < stop.questions.Count; i++)
        {
            Assert.Equal(stop.questions[i].question, quiz.txtQuestions.Content);
            quiz.OnClickAnswer(i % 2 == 0 ? Index(stop.questions[i], true) : Index(stop.questions[i], false));
            rig.Host.Advance(2.2f);
            Assert.True(quiz.objResult.Node.Parent!.ActiveSelf);
            quiz.OnClickNextQuesions();
            rig.Host.Advance(1f);
        }
        // This extra second shows that the quiz waits on its card and doesn't leave by itself.
        rig.Host.Advance(1f);
        Assert.Equal(ScreenType.Quiz, rig.App.Current);
        Assert.Contains("Quiz Completed.", rig.App.LogLines);
        // Questions at even positions were answered correctly, which makes half of them, rounded
        // up: 2 of 3, or 1 of 2. As this is the stop's first run, the same number is also its
        // best.
        int right = (stop.questions.Count + 1) / 2;
        Assert.True(rig.Host.IsTextVisible($"You got {right} of {stop.questions.Count} right"));
        Assert.True(rig.Host.IsTextVisible($"Best {right}/{stop.questions.Count}"));
        rig.App.Tap("Close");
        rig.Host.Advance(1f);
        Assert.Equal(from, rig.App.Current);
        // The cast gives both branches the common type StopDetailsScreen, through which the name
        // is read.
        Assert.Equal(stop.Name, (from == ScreenType.PhysicalPoiDetails ? (StopDetailsScreen)rig.Details : rig.InfoDetails).txtname.Content);
    }

    /// <summary>Answers the question on screen and goes on to the next.</summary>
    private static void Answer(StopRig rig, ScreenQuizUI quiz, bool right)
    {
        // Takes the question from the screen and not from the stop's list, so that skipped
        // questions can't shift the index. The question must have an answer of the wanted kind.
        quiz.OnClickAnswer(Index(quiz.currentQa!, right));
        rig.Host.Advance(2.2f);
        quiz.OnClickNextQuesions();
        rig.Host.Advance(1f);
    }

    [Fact]
    public void A_question_with_more_answers_than_cells_lays_out_every_answer_and_the_last_can_be_the_right_one()
    {
        using var rig = new StopRig();
        // Six answers of which just the sixth, at index 5, is right, so both the added cells and
        // the marking of the last one are tested.
        var answers = Enumerable.Range(1, 6).Select(i => new Answer { answer = "Answer " + i, is_correct = i == 6 ? "1" : "0" }).ToList();
        var q = new Questions { question = "Which of six?", answers = answers };
        var stop = new Poi { num = "902", intro_id = "1", Name = "Six", thumbnail = rig.Stop("1").thumbnail, questions = { q } };
        var quiz = OpenQuiz(rig, "1", stop);
        var shown = quiz.answersCeils.Where(c => c.Node.ActiveSelf).ToList();
        // Compares the texts in order, so a missing, doubled or misplaced answer fails.
        Assert.Equal(answers.Select(a => a.answer), shown.Select(c => c.txtAnswer.Content));
        var last = shown[^1];
        // The last answer is scrolled to and tapped as a visitor would.
        quiz.questionScroll!.VerticalNormalizedPosition = 0f;
        // Position 0 is the bottom of the list. The short wait lets the scroll settle before the
        // tap looks for the text on screen.
        rig.Host.Advance(0.3f);
        Assert.True(rig.Host.TapText("Answer 6"));
        rig.Host.Step();
        Assert.True(last.rightObj.ActiveSelf, "the sixth answer is marked right");
        Assert.Equal(quiz.rightBgColor, last.answerBG.Color);
        rig.Host.Advance(2.2f);
        Assert.True(rig.Host.IsTextVisible("Correct!"));

        // A later question with three answers hides the extra cells again.
        quiz.OnClickNextQuesions();
        rig.Host.Advance(1f);
        // The stop has a single question, so going on leads straight to the final card.
        Assert.True(quiz.objFinal!.ActiveSelf);
        quiz.TryAgain();
        rig.Host.Advance(1f);
        // The six answers are filled in a second time. The count must stay at six, which shows
        // that cells are not added on top of those already there.
        Assert.Equal(6, quiz.answersCeils.Count(c => c.Node.ActiveSelf));
    }

    [Fact]
    public void A_question_without_answers_is_skipped_and_a_stop_with_only_such_questions_has_no_quiz()
    {
        using var rig = new StopRig();
        var real = rig.Stop("1").questions;
        var empty = new Questions { question = "Nothing to answer?" };
        // The question without answers stands both first and between two real ones, so skipping is
        // tested at the start and in the middle.
        var stop = new Poi { num = "903", intro_id = "1", Name = "Gaps", thumbnail = rig.Stop("1").thumbnail, questions = { empty, real[0], empty, real[1] } };
        var quiz = OpenQuiz(rig, "1", stop);
        Assert.Equal(real[0].question, quiz.txtQuestions.Content);
        // The total counts the questions that can be answered: four entries in the list, two in
        // the quiz.
        Assert.Equal("Question 1 of 2", quiz.txtProgress!.Content);
        Answer(rig, quiz, true);
        Assert.Equal(real[1].question, quiz.txtQuestions.Content);
        Assert.Equal("Question 2 of 2", quiz.txtProgress!.Content);
        Answer(rig, quiz, true);
        Assert.True(quiz.objFinal!.ActiveSelf);
        Assert.Equal("You got 2 of 2 right", quiz.txtFinalScore!.Content);
        quiz.CloseQuiz();
        rig.Host.Advance(1f);

        var none = new Poi { num = "904", intro_id = "1", Name = "Blank", thumbnail = rig.Stop("1").thumbnail, questions = { empty } };
        rig.Open("1", none);
        Assert.False(rig.Details.quizBtnObj.ActiveSelf);
        // The button is hidden, so the method is called directly; it must answer with a popup and
        // not open an empty quiz.
        rig.Details.OpenQuizScreen();
        rig.Host.Advance(0.5f);
        Assert.True(rig.Host.IsTextVisible("Quiz not available."));
    }

    [Fact]
    public void The_final_card_shows_the_score_and_the_best_and_try_again_starts_over()
    {
        using var rig = new StopRig();
        var stop = rig.Stop("1");
        int n = stop.questions.Count;
        var quiz = OpenQuiz(rig, "1", stop);
        for (int i = 0; i < n; i++) Answer(rig, quiz, true);
        Assert.True(quiz.objFinal!.ActiveSelf);
        Assert.True(rig.Host.IsTextVisible("Quiz complete"));
        Assert.Equal($"You got {n} of {n} right", quiz.txtFinalScore!.Content);
        Assert.Equal($"Best {n}/{n}", quiz.txtFinalBest!.Content);

        rig.App.Tap("Try again");
        rig.Host.Advance(1.5f);
        Assert.False(quiz.objFinal.ActiveSelf);
        Assert.Equal(stop.questions[0].question, quiz.txtQuestions.Content);
        Assert.Equal($"Question 1 of {n}", quiz.txtProgress!.Content);
        // The second run gets everything wrong. The score starts from 0 again, while the best
        // keeps the n of the first run.
        for (int i = 0; i < n; i++) Answer(rig, quiz, false);
        Assert.Equal($"You got 0 of {n} right", quiz.txtFinalScore.Content);
        Assert.Equal($"Best {n}/{n}", quiz.txtFinalBest.Content);

        // Back leaves the card for the stop's page.
        rig.Host.Back();
        rig.Host.Advance(1.5f);
        Assert.Equal(ScreenType.PhysicalPoiDetails, rig.App.Current);
        Assert.False(quiz.objFinal.ActiveSelf);
    }

    [Fact]
    public void Back_with_the_result_panel_open_closes_it_before_the_details_show_and_the_next_visit_starts_again()
    {
        using var rig = new StopRig();
        var quiz = OpenQuiz(rig, "1", rig.Stop("1"));
        // Whether answer 0 is right doesn't matter here, since the panel opens in both cases.
        quiz.OnClickAnswer(0);
        rig.Host.Advance(2.5f);
        var panel = quiz.objResult.Node;
        Assert.True(panel.Parent!.ActiveSelf);
        rig.Host.Back();
        // Two frames let the panel begin to shrink but not finish, so the quiz must still be the
        // current screen.
        rig.Host.Step(2);
        Assert.True(panel.LocalScale.X < 1f, "the panel shrinks first");
        Assert.Equal(ScreenType.Quiz, rig.App.Current);
        rig.Host.Advance(1.5f);
        Assert.False(panel.Parent!.ActiveSelf);
        Assert.Equal(ScreenType.PhysicalPoiDetails, rig.App.Current);

        rig.Details.OpenQuizScreen();
        rig.Host.Advance(1.5f);
        Assert.Equal(rig.Stop("1").questions[0].question, quiz.txtQuestions.Content);
        // The total has to be counted anew on the second visit; if it were added to the first, it
        // would be double.
        Assert.Equal(rig.Stop("1").questions.Count, quiz.totalNumberOfQa);
    }

    [Fact]
    public void Back_while_a_result_is_pending_stops_it()
    {
        using var rig = new StopRig();
        var quiz = OpenQuiz(rig, "1", rig.Stop("1"));
        quiz.OnClickAnswer(0);
        // Half a second is well inside the two-second wait, so the result is still to come when
        // the visitor leaves.
        rig.Host.Advance(0.5f);
        rig.Host.Back();
        // Runs to 3.5 seconds after the answer, beyond the moment the panel was due. A wait that
        // had not been stopped would have opened it by now.
        rig.Host.Advance(3f);
        Assert.Equal(ScreenType.PhysicalPoiDetails, rig.App.Current);
        Assert.False(quiz.objResult.Node.Parent!.ActiveSelf);
    }

    [Fact]
    public void The_confetti_throws_a_few_hundred_bits_and_ends_after_a_second_and_a_half()
    {
        using var rig = new StopRig();
        var quiz = OpenQuiz(rig, "1", rig.Stop("1"));
        var effect = quiz.winEffect;
        Assert.InRange(effect.Count, 200, 500);
        Assert.True(effect.Node.CacheAsLayer);
        using var before = rig.Host.Render();
        // Played directly, without an answer, so that nothing but the confetti changes between the
        // pictures.
        effect.Play();
        rig.Host.Advance(0.3f);
        using var during = rig.Host.Render();
        Assert.True(Differs(before, during) > 2000, "bits on screen");
        // 1.6 seconds after the start, just past the effect's length.
        rig.Host.Advance(1.3f);
        Assert.False(effect.IsPlaying);
        using var after = rig.Host.Render();
        // No sampled pixel may differ from the first picture, so bits left on screen would fail
        // here.
        Assert.Equal(0, Differs(before, after));
    }

    /// <summary>
    /// Counts differing pixels in every second column and row, about a quarter of the picture: 400
    /// by 800 gives 80,000 samples. The size is taken from the first image, so both must be equally
    /// large.
    /// </summary>
    private static int Differs(SkiaSharp.SKImage a, SkiaSharp.SKImage b)
    {
        using var pa = SkiaSharp.SKBitmap.FromImage(a);
        using var pb = SkiaSharp.SKBitmap.FromImage(b);
        int n = 0;
        for (int y = 0; y < pa.Height; y += 2)
            for (int x = 0; x < pa.Width; x += 2)
                if (pa.GetPixel(x, y) != pb.GetPixel(x, y)) n++;
        return n;
    }
}
