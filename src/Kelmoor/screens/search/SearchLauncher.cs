using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>A search field on another screen (the trail list): a tap, typing or Enter opens the search screen with its text.</summary>
public class SearchLauncher : Component, IPointerClickHandler
{
    public InputField field = null!;

    protected override void Awake()
    {
        field.OnValueChanged.AddListener(text =>
        {
            if (text.Length > 0) Launch();
        });
        field.OnSubmit.AddListener(_ => Launch());
    }

    public void OnPointerClick(PointerEventData e) => Launch();

    /// <summary>Hands the text to the search screen and opens it; this field empties for the next visit.</summary>
    public void Launch()
    {
        var text = field.Text;
        field.Blur();
        field.SetTextWithoutNotify("");
        ScreenSearchUI.Open(text);
    }
}
