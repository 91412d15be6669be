/*
 * Builds two pieces of a stop page and hands their parts to the page's view. Build adds a row with
 * the visit button, wires it to the view's MarkAsVisited and stores the button, label and
 * background in the view. It ends by calling QuizRibbon on the view's quizBtnObj, so that field
 * has to be set before Build runs.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>The stop pages' visit parts: "Mark as visited" under the action buttons (walking trails), and the best quiz result
/// as a ribbon over the quiz button.</summary>
public static class StopVisitParts
{
    public const float ButtonWidth = 640;
    public const float RibbonHeight = 48;

    /// <summary>The best-score ribbon over the top of a quiz button's disc, where the row leaves room.</summary>
    public static QuizBestRibbon QuizRibbon(Node quizButton)
    {
        var ribbon = new Node("QuizBest", quizButton).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 22), new Vector2(150, RibbonHeight));
        // A radius of half the height, 24 of 48, rounds the ends fully. Taps pass through the
        // ribbon to the quiz button under it.
        Ui.Fill(ribbon, Theme.Accent, RibbonHeight / 2, shadow: true, raycast: false);
        var text = Ui.Label(ribbon, "Text", "", TextType.CAPTION_34, Theme.OnPrimary, TextAnchor.MiddleCenter, size: 28);
        text.Node.Stretch();
        text.MaxLines = 1;
        text.Overflow = TextOverflow.Overflow;
        var best = ribbon.AddComponent(new QuizBestRibbon { txtBest = text });
        // Hidden while its text is still empty; the node has to be activated before the ribbon
        // shows.
        ribbon.SetActive(false);
        return best;
    }

    public static void Build(ScreenPhysicalTrailsListDetailsUI view, Node column, Node actions)
    {
        var row = new Node("Visit", column);
        row.AddComponent(new LayoutElement { PreferredHeight = Theme.ButtonHeight, MinHeight = Theme.ButtonHeight });
        // A new node comes last in the column. With the actions at index 3, this moves the row to
        // 4.
        row.SetSiblingIndex(actions.SiblingIndex + 1);
        var button = Ui.PillButton(row, "MarkVisited", "", primary: false, ButtonWidth);
        button.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, Theme.ButtonHeight));
        button.OnClick.AddListener(view.MarkAsVisited);
        var label = button.Node.Find("Label")!.GetComponent<Text>()!;
        // The left inset of 120 clears the check icon, which spans 52 to 104.
        label.Node.Stretch(120, 0, 48, 0);
        label.MaxLines = 2;
        var check = Ui.Icon(button.Node, "Check", IconKind.Check, Theme.Primary, 52);
        check.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(52, 52));
        view.visitBtn = button;
        view.txtVisit = label;
        view.visitBg = (Image)button.TargetGraphic!;

        view.quizBest = QuizRibbon(view.quizBtnObj);
    }
}
