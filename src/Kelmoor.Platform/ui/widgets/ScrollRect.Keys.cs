namespace Kelmoor.Platform;

// The keyboard: arrows step, Page Up/Down turn a page, Home/End go to the ends; a focused control is scrolled into view.
public partial class ScrollRect
{
    /// <summary>Whether arrow and page keys scroll it (off where a pager moves it a page at a time).</summary>
    public bool ArrowKeys { get; set; } = true;

    /// <summary>Design units an arrow key scrolls.</summary>
    public float KeyStep { get; set; } = 160f;

    public bool OnMove(MoveDirection direction)
    {
        if (!ArrowKeys || !IsActiveAndEnabled || _content == null) return false;
        int axis;
        float step;
        float view = ViewSize(Vertical && direction is not (MoveDirection.Left or MoveDirection.Right) ? 1 : 0);
        switch (direction)
        {
            case MoveDirection.Up when Vertical: axis = 1; step = KeyStep; break;
            case MoveDirection.Down when Vertical: axis = 1; step = -KeyStep; break;
            case MoveDirection.PageUp when Vertical: axis = 1; step = view * 0.9f; break;
            case MoveDirection.PageDown when Vertical: axis = 1; step = -view * 0.9f; break;
            case MoveDirection.Home when Vertical: SetNormalizedPosition(1, 1); return true;
            case MoveDirection.End when Vertical: SetNormalizedPosition(0, 1); return true;
            case MoveDirection.Left when Horizontal: axis = 0; step = -KeyStep; break;
            case MoveDirection.Right when Horizontal: axis = 0; step = KeyStep; break;
            case MoveDirection.Home when Horizontal: SetNormalizedPosition(0, 0); return true;
            case MoveDirection.End when Horizontal: SetNormalizedPosition(1, 0); return true;
            default: return false;
        }
        // Normalised 1 is the top (vertical) and the right end (horizontal).
        float hidden = HiddenSize(axis);
        if (hidden <= 0) return true;
        float now = GetNormalizedPosition(axis);
        StopMovement();
        SetNormalizedPosition(Math.Clamp(now + step / hidden, 0f, 1f), axis);
        return true;
    }

    /// <summary>Scrolls the least distance that shows <paramref name="child"/> (a node inside the content) whole, or its start when it is larger than the view.</summary>
    public void Reveal(Node child)
    {
        if (_content == null || !child.IsChildOf(_content)) return;
        Runtime.Current.Layout.Run();
        var view = ViewRect.WorldRect;
        var r = child.WorldRect;
        const float margin = 24f;
        for (int axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 && !Horizontal) || (axis == 1 && !Vertical)) continue;
            float hidden = HiddenSize(axis);
            if (hidden <= 0) continue;
            // How far the content must move (in root units) so the child sits inside the view.
            float lo = axis == 0 ? view.XMin : view.YMin, hi = axis == 0 ? view.XMax : view.YMax;
            float cLo = axis == 0 ? r.XMin : r.YMin, cHi = axis == 0 ? r.XMax : r.YMax;
            float shift = 0;
            if (axis == 1)
            {
                if (cHi > hi - margin || cHi - cLo > hi - lo - 2 * margin) shift = hi - margin - cHi;
                else if (cLo < lo + margin) shift = lo + margin - cLo;
            }
            else
            {
                if (cLo < lo + margin || cHi - cLo > hi - lo - 2 * margin) shift = lo + margin - cLo;
                else if (cHi > hi - margin) shift = hi - margin - cHi;
            }
            if (shift == 0) continue;
            float local = axis == 0 ? ViewRect.Rect.Width : ViewRect.Rect.Height, world = axis == 0 ? view.Width : view.Height;
            float unitsPerRoot = local > 0 && world > 0 ? local / world : 1f;
            float now = GetNormalizedPosition(axis);
            // Content moving up lowers the vertical position (1 is the top); moving left raises the horizontal one.
            float delta = -shift * unitsPerRoot / hidden;
            StopMovement();
            SetNormalizedPosition(Math.Clamp(now + delta, 0f, 1f), axis);
        }
    }

    private float HiddenSize(int axis)
    {
        UpdateBounds();
        return Size(_contentBounds, axis) - Size(_viewBounds, axis);
    }

    private float ViewSize(int axis)
    {
        UpdateBounds();
        return Size(_viewBounds, axis);
    }
}
