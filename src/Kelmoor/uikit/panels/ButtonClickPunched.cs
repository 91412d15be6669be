using System.Collections;
using System.Numerics;
using Kelmoor.Platform;

/// <summary>Press feedback for a button or toggle: it shrinks slightly and an overlay darkens while pressed.</summary>
public class ButtonClickPunched : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.9f;
    public const float PressedDark = 0.25f;

    public Node rectTransform = null!;
    public bool canAnimate = true;
    public float duration = 0.1f;
    public AnimationCurve? buttonCurve;
    public Graphic? overlayDark;
    public Button? btn;
    public Toggle? tgl;
    public RoutineHandle? animate;
    public PointerState pState;

    protected override void Awake()
    {
        rectTransform = Node;
        if (overlayDark != null) overlayDark.Color = new Color(0, 0, 0, 0);
        btn = Node.GetComponent<Button>();
        if (btn == null) tgl = Node.GetComponent<Toggle>();
    }

    private bool CanReact => canAnimate && (btn != null ? btn.IsInteractable() : tgl != null && tgl.IsInteractable());

    public void OnPointerDown(PointerEventData e)
    {
        if (!CanReact) return;
        pState = PointerState.Down;
        Play(Vector2.One, new Vector2(PressedScale), new Color(0, 0, 0, PressedDark));
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A release always undoes its press, even when the control was switched off in between.
        if (pState != PointerState.Down && !CanReact) return;
        pState = PointerState.Up;
        Play(new Vector2(PressedScale), Vector2.One, new Color(0, 0, 0, 0));
    }

    private void Play(Vector2 from, Vector2 to, Color overlay)
    {
        StopRoutine(animate);
        animate = StartRoutine(Animate(from, to, overlay), nameof(Animate));
    }

    private IEnumerator Animate(Vector2 from, Vector2 to, Color overlay)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float a = buttonCurve?.Evaluate(elapsed / duration) ?? elapsed / duration;
            var s = from + (to - from) * a;
            rectTransform.LocalScale = new Vector3(s.X, s.Y, 0f);
            if (overlayDark != null) overlayDark.Color = Color.Lerp(overlayDark.Color, overlay, Math.Clamp(a, 0f, 1f));
            // The press feels the same whatever the time scale.
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        // A long frame can end the loop before the last step: the end state is set whatever the frame times were.
        rectTransform.LocalScale = new Vector3(to.X, to.Y, 0f);
        if (overlayDark != null) overlayDark.Color = overlay;
    }
}
