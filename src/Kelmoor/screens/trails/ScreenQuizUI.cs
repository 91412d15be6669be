using System.Collections;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The stop's quiz: its questions one after the other; a tapped answer is marked and the right one shown,
/// and 2 s later a result panel says whether it was right. A quiz answered to the end keeps the stop's best score and
/// ends on a card with the score, the best score and "Try again".</summary>
public class ScreenQuizUI : UIScreenView
{
    public Text txtQuestions = null!;
    public AnswerCeil[] answersCeils = Array.Empty<AnswerCeil>();
    public ScaleUpDownAnimate objResult = null!;
    public Text txtResultMsg = null!;
    public ConfettiBurst winEffect = null!;
    public CanvasGroup loadQaTilt = null!;
    public Color rightColor, wrongColor, normalColor, rightBgColor, wrongBgColor, normalBgColor, textColor;
    public Component?[] contentSizeFitters = Array.Empty<Component?>();
    public AudioSource quizAudioPlayer = null!;
    public AudioClip? correctAnswerSoundClip;
    /// <summary>The loss line when no "Wrong" entry is in the string table.</summary>
    public string lossMsg = "Oops. Better luck next time!";
    public Questions? currentQa;
    public int qaCount;
    public int totalNumberOfQa;
    public RoutineHandle? Result;
    public RoutineHandle? LoadQa;

    /// <summary>The detail screen the quiz was opened from, shown again when it ends.</summary>
    public ScreenType returnScreen = ScreenType.PhysicalPoiDetails;

    /// <summary>"Question 2 of 3" above the question.</summary>
    public Text? txtProgress;

    /// <summary>The tick or the cross on the result card.</summary>
    public Node? resultRightObj, resultWrongObj;

    /// <summary>Answers given and right answers in this visit of the quiz.</summary>
    public int answered, rightAnswers;

    /// <summary>Builds one more answer cell (its index given) when a question has more answers than there are cells.</summary>
    public Func<int, AnswerCeil>? answerCellTemplate;

    /// <summary>The card after the last question, its texts, and the scroll of the question area.</summary>
    public Node? objFinal;
    public Text? txtFinalScore, txtFinalBest;
    public ScrollRect? questionScroll;

    /// <summary>The questions asked: the stop's questions that have answers, in their order.</summary>
    public List<Questions> questions = new();

    private Node ResultParent => objResult.Node.Parent!;

    public override void OnScreenShowCalled()
    {
        loadQaTilt.Alpha = 0;
        // A question without answers could only be left by back: it is skipped.
        questions = Answerable(TrailsHandler.instance?.CurrentTrailPoi);
        totalNumberOfQa = questions.Count;
        answered = 0;
        rightAnswers = 0;
        objFinal?.SetActive(false);
        foreach (var cell in answersCeils) cell.SetColors(rightColor, wrongColor, normalColor, rightBgColor, wrongBgColor, normalBgColor, textColor);
        LoadNextQuestion();
        base.OnScreenShowCalled();
    }

    /// <summary>The questions of a stop that can be answered.</summary>
    public static List<Questions> Answerable(Poi? stop) => stop?.questions.Where(q => q.answers.Count > 0).ToList() ?? new List<Questions>();

    /// <summary>Starts the quiz again from its first question (the final card's "Try again").</summary>
    public void TryAgain()
    {
        objFinal?.SetActive(false);
        qaCount = 0;
        answered = 0;
        rightAnswers = 0;
        LoadNextQuestion();
    }

    /// <summary>Leaves the final card for the stop's page.</summary>
    public void CloseQuiz() => BackToTrailPoisDetails().Forget("ScreenQuizUI.BackToTrailPoisDetails");

    private void ShowFinal(Poi? stop)
    {
        if (objFinal == null)
        {
            BackToTrailPoisDetails().Forget("ScreenQuizUI.BackToTrailPoisDetails");
            return;
        }
        if (txtFinalScore != null) txtFinalScore.Content = string.Format(UICulture.Current, Localised("Quiz_Score", "You got {0} of {1} right"), rightAnswers, totalNumberOfQa);
        var best = stop == null ? null : SavedDataHandler.Live?.BestQuizScore(stop.num);
        if (txtFinalBest != null)
        {
            txtFinalBest.Node.SetActive(best != null);
            if (best != null) txtFinalBest.Content = QuizBestRibbon.Text(best);
        }
        objFinal.SetActive(true);
    }

    /// <summary>Enough cells for <paramref name="count"/> answers, each with the screen's colours.</summary>
    private void EnsureCells(int count)
    {
        if (answerCellTemplate == null || answersCeils.Length >= count) return;
        var cells = answersCeils.ToList();
        while (cells.Count < count)
        {
            var cell = answerCellTemplate(cells.Count);
            cell.SetColors(rightColor, wrongColor, normalColor, rightBgColor, wrongBgColor, normalBgColor, textColor);
            cell.btnAns.Interactable = false;
            cells.Add(cell);
        }
        answersCeils = cells.ToArray();
    }

    public void LoadNextQuestion()
    {
        if (qaCount < totalNumberOfQa)
        {
            currentQa = questions[qaCount];
            LoadQuestions().Forget("ScreenQuizUI.LoadQuestions");
            qaCount += 1;
        }
        else
        {
            LoadQa = StartRoutine(ShowLoading(0), nameof(ShowLoading));
            Log.Error("Quiz Completed.");
            var stop = TrailsHandler.instance?.CurrentTrailPoi;
            bool finished = stop != null && totalNumberOfQa > 0 && answered >= totalNumberOfQa;
            if (finished) SavedDataHandler.Live?.RecordQuizScore(stop!.num, rightAnswers, totalNumberOfQa);
            if (finished) ShowFinal(stop);
            else BackToTrailPoisDetails().Forget("ScreenQuizUI.BackToTrailPoisDetails");
        }
        Refresh();
    }

    public void Refresh() => UIController.instance.RefreshContent(contentSizeFitters).Forget("ScreenQuizUI.RefreshContent");

    public async Task LoadQuestions()
    {
        StopRoutine(LoadQa);
        LoadQa = StartRoutine(ShowLoading(0), nameof(ShowLoading));
        var question = currentQa;
        int number = qaCount + 1;
        await Wait.Delay(0.4f);
        if (IsDestroyed || question == null || question != currentQa) return;
        EnsureCells(question.answers.Count);
        SetInteraction(true);
        foreach (var cell in answersCeils)
        {
            cell.ReSet();
            cell.Node.SetActive(false);
        }
        txtQuestions.Content = question.question;
        if (txtProgress != null) txtProgress.Content = string.Format(Localised("Question_Count", "Question {0} of {1}"), number, totalNumberOfQa);
        for (int i = 0; i < question.answers.Count && i < answersCeils.Length; i++)
        {
            answersCeils[i].Node.SetActive(true);
            answersCeils[i].SetData(question.answers[i]);
        }
        if (questionScroll != null) questionScroll.VerticalNormalizedPosition = 1f;
        StopRoutine(LoadQa);
        LoadQa = StartRoutine(ShowLoading(1), nameof(ShowLoading));
    }

    /// <summary>Fades the question area to <paramref name="newAmount"/> (0 or 1) over 0.4 s, from the opposite end.</summary>
    public IEnumerator ShowLoading(float newAmount)
    {
        if (loadQaTilt.Alpha == newAmount) yield break;
        float start = newAmount == 0 ? 1 : 0;
        float elapsed = 0;
        while (elapsed < 0.4f)
        {
            // After 0.1 s a quarter of the way is done: fading in gives 0 + 0.25 * 1 = 0.25,
            // fading out gives 1 + 0.25 * -1 = 0.75.
            loadQaTilt.Alpha = start + Math.Clamp(elapsed / 0.4f, 0f, 1f) * (newAmount - start);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // The last step in the loop falls short of the target; the exact value set here is also
        // what the equality test at the top relies on.
        loadQaTilt.Alpha = newAmount;
    }

    public void SetInteraction(bool isEnable)
    {
        foreach (var cell in answersCeils) cell.btnAns.Interactable = isEnable;
    }

    public void OnClickAnswer(int index)
    {
        if (index < 0 || index >= answersCeils.Length) return;
        // Locks the cells at once, so a second tap during the 2 s wait cannot start another
        // result; LoadQuestions unlocks them.
        SetInteraction(false);
        Result = StartRoutine(ShowResult(index), nameof(ShowResult));
    }

    public IEnumerator ShowResult(int index)
    {
        var tapped = answersCeils[index];
        bool correct = tapped.IsCorrect();
        answered++;
        if (correct) rightAnswers++;
        if (correct)
        {
            if (correctAnswerSoundClip != null) quizAudioPlayer.PlayOneShot(correctAnswerSoundClip);
            tapped.SetResult(true);
        }
        else
        {
            tapped.SetResult(false);
            int shown = currentQa?.answers.Count ?? 0;
            var right = answersCeils.Take(shown).FirstOrDefault(c => c.IsCorrect());
            right?.SetResult(true);
        }
        yield return Wait.Seconds(2f);
        txtResultMsg.Content = correct ? Localised("Correct", "Correct") : Localised("Wrong", lossMsg);
        resultRightObj?.SetActive(correct);
        resultWrongObj?.SetActive(!correct);
        ResultParent.SetActive(true);
        objResult.ShowAnimation();
        if (correct) winEffect.Play();
        Result = null;
    }

    public void OnClickNextQuesions()
    {
        objResult.HideAnimation();
        Helper.Execute(this, () => ResultParent.SetActive(false), 0.5f);
        LoadNextQuestion();
    }

    public override void OnBack()
    {
        base.OnBack();
        BackToTrailPoisDetails().Forget("ScreenQuizUI.BackToTrailPoisDetails");
    }

    public async Task BackToTrailPoisDetails()
    {
        objFinal?.SetActive(false);
        if (ResultParent.ActiveSelf)
        {
            objResult.HideAnimation();
            Helper.Execute(this, () => ResultParent.SetActive(false), 0.5f);
            await Wait.Delay(0.4f);
            if (IsDestroyed) return;
        }
        StopRoutine(Result);
        Result = null;
        UIController.instance.ShowNextScreen(returnScreen, 0.2f);
    }

    public override void OnScreenHideCalled()
    {
        base.OnScreenHideCalled();
        qaCount = 0;
        totalNumberOfQa = 0;
        objFinal?.SetActive(false);
    }

    private static string Localised(string key, string fallback) =>
        Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, key) : fallback;
}
