/*
 * Shows one quiz answer and, once told the result, recolours it and reveals the matching mark. The
 * calls have an order: SetColors stores the palette, ReSet paints the neutral state, SetData fills
 * in the text, and SetResult shows the outcome.
 */
using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>One answer button of the quiz: its text, and once answered the right or wrong colours with a tick or a cross.</summary>
public class AnswerCeil : Component
{
    public Button btnAns = null!;
    public Text txtAnswer = null!;
    public Node rightObj = null!;
    public Node wrongObj = null!;
    public Image answerBG = null!;
    public Image outline = null!;
    public Answer answer = new();
    public Color rightColor, wrongColor, normalColor, rightBgColor, wrongBgColor, normalBgColor, textColor;

    /// <summary>
    /// Only stores the colours; nothing is repainted until ReSet or SetResult runs.
    /// </summary>
    public void SetColors(Color rightClr, Color wrongClr, Color normalClr, Color rightBgClr, Color wrongBgClr, Color normalBgClr, Color textClr)
    {
        rightColor = rightClr;
        wrongColor = wrongClr;
        normalColor = normalClr;
        rightBgColor = rightBgClr;
        wrongBgColor = wrongBgClr;
        normalBgColor = normalBgClr;
        textColor = textClr;
    }

    public void ReSet()
    {
        // Clears the text, so SetData has to come after ReSet. The stored answer is kept until
        // SetData replaces it.
        txtAnswer.Content = "";
        txtAnswer.Color = textColor;
        rightObj.SetActive(false);
        wrongObj.SetActive(false);
        answerBG.Color = normalBgColor;
        SetOutline(normalColor);
        rightObj.Parent!.SetActive(false);
    }

    public void SetData(Answer ans)
    {
        answer = ans;
        txtAnswer.Content = ans.answer;
    }

    /// <summary>
    /// Paints whatever result the caller passes, without consulting the stored answer.
    /// </summary>
    public void SetResult(bool isCorrect)
    {
        answerBG.Color = isCorrect ? rightBgColor : wrongBgColor;
        SetOutline(isCorrect ? rightColor : wrongColor);
        txtAnswer.Color = isCorrect ? rightColor : wrongColor;
        // ReSet switched this parent off, so it must come back on for the mark to show; rightObj
        // therefore needs a parent.
        rightObj.Parent!.SetActive(true);
        rightObj.SetActive(isCorrect);
        wrongObj.SetActive(!isCorrect);
    }

    /// <summary>
    /// Only the exact string "1" counts as correct; "0", "true" or null gives false.
    /// </summary>
    public bool IsCorrect() => answer.is_correct == "1";

    // The border is a ring drawn over the background; its fill stays clear.
    private void SetOutline(Color color) => outline.Outline = new Outline(outline.Outline?.Width ?? 4f, color);
}
