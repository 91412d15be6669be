/*
 * Builds the node tree of the quiz screen and hands its parts to the ScreenQuizUI view through the
 * view's fields; the class itself keeps no state. Build makes the frame and the scrolling question
 * area, then calls BuildResult and BuildFinal for the two overlays and adds the confetti after
 * them. Cell makes one answer button; Build uses it for the first answers and also leaves it in
 * the view as a factory for more. Answer cells and both overlays come out inactive, so nothing of
 * them shows until something activates them.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>The quiz: the question on a card, the answers as large rounded buttons (more are added for a question that has more,
/// and the area scrolls), the result card that scales in over a dim, the final card with the score, and the confetti.</summary>
public static class ScreenQuizBuilder
{
    /// <summary>
    /// Cells built up front, with indexes 0 to 3. A question with fewer answers leaves the rest
    /// inactive; one with more needs the factory in answerCellTemplate.
    /// </summary>
    public const int AnswerCells = 4;
    /// <summary>
    /// Also sets the corner radius of a cell: half of it, 85, makes the short ends full half
    /// circles.
    /// </summary>
    public const float AnswerHeight = 170;

    public static ScreenQuizUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenQuizUI>(uiRoot, "Quiz", Theme.Background);
        // The view's fields are filled inside this scope, so keep new assignments within it,
        // before the view is returned.
        using (Runtime.Current.DeferAwake())
        {
            ScreenFrame.Header(parent, "Quiz", "Quiz", view.OnBack);
            var body = ScreenFrame.Body(parent);
            var questionArea = new Node("QuestionArea", body).Stretch();
            view.loadQaTilt = questionArea.AddComponent<CanvasGroup>();
            var (scroll, area, _) = Ui.VerticalScroll(questionArea, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding), 32);
            view.questionScroll = scroll;
            view.txtProgress = Ui.Label(area, "Progress", "", TextType.SHORT_DESCRIPTION, Theme.Accent);
            view.txtProgress.MaxLines = 1;
            view.txtProgress.Node.AddComponent(new FitToText { text = view.txtProgress, lines = 1, minHeight = 60 });

            var card = new Node("QuestionCard", area);
            Ui.Card(card).RaycastTarget = false;
            card.AddComponent(new VerticalLayoutGroup { Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding), ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
            card.AddComponent(new LayoutElement { MinHeight = 240 });
            view.txtQuestions = Ui.Label(card, "Question", "", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleLeft);
            // The question is not cut to a number of lines. The card's layout group controls the
            // label's height, so the card starts at 240 and grows with a longer text.
            view.txtQuestions.Overflow = TextOverflow.Overflow;

            var gap = new Node("Gap", area);
            gap.AddComponent(new LayoutElement { PreferredHeight = 8 });
            // Cells beyond these come at the end of the area when a question needs them.
            view.answerCellTemplate = index => Cell(area, "Answer" + (index + 1), () => view.OnClickAnswer(index));
            // ToArray runs the factory at once, so the cells are added under the gap in the order
            // Answer1 to Answer4. Each call has its own index, which is what the cell's click
            // passes to OnClickAnswer, counted from 0 although the names count from 1.
            view.answersCeils = Enumerable.Range(0, AnswerCells).Select(view.answerCellTemplate).ToArray();
            view.contentSizeFitters = Array.Empty<Component?>();

            view.rightColor = Theme.Right;
            view.wrongColor = Theme.Wrong;
            view.normalColor = Theme.Divider;
            // At 0.12 only a light tint is left: a channel of 0 becomes 1 - 1 * 0.12 = 0.88, and a
            // channel of 1 stays 1.
            view.rightBgColor = Blend(Theme.Right, 0.12f);
            view.wrongBgColor = Blend(Theme.Wrong, 0.12f);
            view.normalBgColor = Theme.Surface;
            view.textColor = Theme.TextColor;

            // The order of these calls is the order of the layers under the parent: result, final
            // card, then confetti over both.
            BuildResult(view, parent);
            BuildFinal(view, parent);
            var confetti = new Node("WinEffect", parent).Stretch();
            // Hundreds of bits change every frame: one layer of their own keeps the screen under them from redrawing.
            confetti.CacheAsLayer = true;
            view.winEffect = confetti.AddComponent<ConfettiBurst>();
            view.quizAudioPlayer = view.Node.AddComponent<AudioSource>();
            view.correctAnswerSoundClip = QuizChime.Load();
        }
        return view;
    }

    // A tint over white, opaque, so the cell's shadow stays under it.
    private static Color Blend(Color c, float a) => new(1 - (1 - c.R) * a, 1 - (1 - c.G) * a, 1 - (1 - c.B) * a, 1);

    /// <summary>
    /// Makes one answer as a stack of background, outline, dark overlay, text and marks, then links
    /// the parts in an AnswerCeil. It returns the cell inactive, so the caller has to activate its
    /// node to show it.
    /// </summary>
    private static AnswerCeil Cell(Node area, string name, Action onClick)
    {
        var node = new Node(name, area);
        node.AddComponent(new LayoutElement { PreferredHeight = AnswerHeight, MinHeight = AnswerHeight });
        var bg = Ui.Fill(node, Theme.Surface, AnswerHeight / 2, shadow: true);
        var ring = new Node("Outline", node).Stretch();
        // The outline, the overlay and the mark discs take no raycasts, so a tap anywhere on the
        // cell reaches the background, which is the button's target.
        var outline = Ui.Fill(ring, Color.Clear, AnswerHeight / 2, raycast: false);
        outline.Outline = new Outline(4f, Theme.Divider);
        var dark = new Node("Dark", node).Stretch();
        // Starts fully transparent; ButtonClickPunched gets it below as its overlay for the press
        // effect, and the button's own transition is off.
        var darkImg = Ui.Fill(dark, new Color(0, 0, 0, 0), AnswerHeight / 2, raycast: false);
        var text = Ui.Label(node, "Text", "", TextType.BTN_TEXT, Theme.TextColor);
        // The insets run left, bottom, right, top. The mark covers 40 to 128 from the right edge,
        // so 150 keeps 22 free between it and the text.
        text.Node.Stretch(64, 0, 150, 0);
        text.MaxLines = 2;

        var marks = new Node("Marks", node).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(88, 88));
        var right = new Node("Right", marks).Stretch();
        // Radius 44 is half of the 88 wide marks node, which makes the disc a circle.
        Ui.Fill(right, Theme.Right, 44, raycast: false);
        Ui.Icon(right, "Tick", IconKind.Check, Theme.OnPrimary, 56).StrokeWidth = 3f;
        var wrong = new Node("Wrong", marks).Stretch();
        Ui.Fill(wrong, Theme.Wrong, 44, raycast: false);
        Ui.Icon(wrong, "Cross", IconKind.Close, Theme.OnPrimary, 50).StrokeWidth = 3f;
        // Right and Wrong are children of this node, so neither is visible while it is inactive,
        // whatever their own state.
        marks.SetActive(false);

        var button = node.AddComponent(new Button { TargetGraphic = bg, Transition = SelectionTransition.None });
        button.OnClick.AddListener(onClick);
        var punch = node.AddComponent<ButtonClickPunched>();
        punch.overlayDark = darkImg;
        punch.buttonCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var cell = node.AddComponent(new AnswerCeil { btnAns = button, txtAnswer = text, rightObj = right, wrongObj = wrong, answerBG = bg, outline = outline });
        node.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Hangs a round badge from the card's top edge: its centre is 130 down and it is 150 high, so
    /// it covers 55 to 205. Content under it has to start below 205.
    /// </summary>
    private static Node Badge(Node card, string name, Color color, IconKind icon)
    {
        var badge = new Node(name, card).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(150, 150));
        Ui.Fill(badge, color, 75, raycast: false);
        Ui.Icon(badge, "Icon", icon, Theme.OnPrimary, 84).StrokeWidth = 3f;
        return badge;
    }

    /// <summary>The card after the last question: the score, the best score, "Try again" and "Close".</summary>
    private static void BuildFinal(ScreenQuizUI view, Node parent)
    {
        var layer = new Node("Final", parent).Stretch();
        Ui.Fill(layer, Theme.Dim);
        var card = new Node("FinalCard", layer).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 940));
        Ui.Card(card);
        Badge(card, "FinalBadge", Theme.Accent, IconKind.Question);
        // The bands are measured from the card's top: title 230 to 360, score 370 to 500, best
        // score 510 to 590. A taller band has to push the ones below it.
        var title = Ui.LocalisedLabel(Ui.TopBand(card, "TitleBand", 230, 130, 56), "Title", "Quiz_Done", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleCenter);
        title.Node.Stretch();
        title.MaxLines = 2;
        view.txtFinalScore = Ui.Label(Ui.TopBand(card, "ScoreBand", 370, 130, 56), "Score", "", TextType.SUB_TITLE_50, Theme.TextColor, TextAnchor.MiddleCenter);
        view.txtFinalScore.Node.Stretch();
        view.txtFinalScore.MaxLines = 2;
        view.txtFinalBest = Ui.Label(Ui.TopBand(card, "BestBand", 510, 80, 56), "Best", "", TextType.SHORT_DESCRIPTION, Theme.Accent, TextAnchor.MiddleCenter);
        view.txtFinalBest.Node.Stretch();
        view.txtFinalBest.MaxLines = 1;
        // Measured from the bottom edge: the height of "Close" and its 56 margin, plus a gap of
        // 24, puts this button just above "Close".
        var again = Ui.BottomBand(card, "TryAgain", 56 + Theme.ButtonHeight + 24, Theme.ButtonHeight, 150);
        Ui.PillButton(again, "Try_Again", true, view.TryAgain);
        var close = Ui.BottomBand(card, "Close", 56, Theme.ButtonHeight, 150);
        Ui.PillButton(close, "Close", false, view.CloseQuiz);
        view.objFinal = layer;
        layer.SetActive(false);
    }

    /// <summary>
    /// Builds the overlay shown after an answer. Both badges sit in the same place, so only one of
    /// them should be active at a time.
    /// </summary>
    private static void BuildResult(ScreenQuizUI view, Node parent)
    {
        var layer = new Node("Result", parent).Stretch();
        Ui.Fill(layer, Theme.Dim);
        var card = new Node("ResultCard", layer).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 680));
        Ui.Card(card);
        view.resultRightObj = Badge(card, "RightBadge", Theme.Right, IconKind.Check);
        view.resultWrongObj = Badge(card, "WrongBadge", Theme.Wrong, IconKind.Close);
        view.txtResultMsg = Ui.Label(card, "Message", "", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleCenter);
        // Leaves 230 free at the top, 25 under the badge, and 210 at the bottom for the button; on
        // the 680 high card the message gets 240.
        view.txtResultMsg.Node.Stretch(56, 210, 56, 230);
        view.txtResultMsg.MaxLines = 2;
        var buttonArea = Ui.BottomBand(card, "Continue", 56, Theme.ButtonHeight, 150);
        Ui.PillButton(buttonArea, "Continue", true, view.OnClickNextQuesions);
        // The view gets the animator on the card, while the node switched off below is the layer
        // around it. The layer must be active too before the card can be seen scaling.
        view.objResult = card.AddComponent(new ScaleUpDownAnimate { curver = AnimationCurve.EaseInOut(0, 0, 1, 1), animationTime = 0.4f });
        layer.SetActive(false);
    }
}
