using System.Collections;
using System.Numerics;
using Kelmoor.Platform;

/// <summary>A card that grows from nothing and shrinks away along a curve.</summary>
public class ScaleUpDownAnimate : Component
{
    public AnimationCurve? curver;
    public float animationTime = 0.4f;
    public float elapsed;
    public float perc;
    public RoutineHandle? animate;

    protected override void Start() => Node.LocalScale = Vector3.Zero;

    public void ShowAnimation() => Play(0f, 1f);

    public void HideAnimation() => Play(1f, 0f);

    // Always from the fixed end values, not from the current scale: a hide mid-grow jumps to full size first.
    private void Play(float from, float to)
    {
        StopRoutine(animate);
        animate = StartRoutine(Animate(from, to), nameof(Animate));
    }

    private IEnumerator Animate(float from, float to)
    {
        elapsed = 0f;
        while (elapsed < animationTime)
        {
            perc = elapsed / animationTime;
            float s = Math.Clamp(curver?.Evaluate(perc) ?? perc, 0f, 1f);
            Node.LocalScale = new Vector3(from + (to - from) * s);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Node.LocalScale = new Vector3(to);
    }
}
