/*
 * Tracks one finger from press to lift and turns a mostly horizontal movement into a page step on
 * the scroll control. Nothing is read until CanSwipe(true) has been called, and frames with any
 * other touch count are skipped.
 */
using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Turns a one-finger horizontal swipe into a move to the previous or next page of a <see cref="ScrollControl"/>.</summary>
public class SwipeControl : Component
{
    public ScrollControl? scrollControl;
    public Vector2 fp;
    public Vector2 lp;
    public float dragDistance;
    public bool canSwipe;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;

    protected override void Start() => dragDistance = 15f;

    public void CanSwipe(bool val) => canSwipe = val;

    protected override void Update()
    {
        if (!canSwipe || Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                fp = touch.Position;
                lp = touch.Position;
                break;
            case TouchPhase.Moved:
                lp = touch.Position;
                break;
            case TouchPhase.Ended:
                lp = touch.Position;
                Evaluate();
                break;
        }
    }

    /// <summary>
    /// A movement must exceed dragDistance on some axis, and dx must be strictly larger than dy.
    /// With a distance of 15, dx 40 and dy 10 turns a page, while dx 10 and dy 12 is a tap.
    /// </summary>
    private void Evaluate()
    {
        float dx = MathF.Abs(lp.X - fp.X), dy = MathF.Abs(lp.Y - fp.Y);
        if (dx <= dragDistance && dy <= dragDistance)
        {
            Log.Info("Tap");
            return;
        }
        if (dx <= dy) return; // mostly vertical
        if (lp.X > fp.X) scrollControl?.ShopBtnLeft();
        else scrollControl?.ShopBtnRight();
    }
}
