using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>One pointer interaction as handlers see it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Pointer position in root design units (Y up).</summary>
    public Vector2 CanvasPosition { get; internal set; }

    public Vector2 CanvasDelta { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public Node? PointerPress { get; internal set; }

    public Node? PointerDrag { get; internal set; }

    /// <summary>The node under the pointer when the press began.</summary>
    public Node? PressTarget { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>Set by a handler to stop the event reaching parents.</summary>
    public bool Used { get; set; }

    public int ClickCount { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Receives drag events a child could not use, so nested scroll views can pass drags outward.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>The pointer moved onto the handler's node (or a child) without a press being needed.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>The pointer left the handler's node and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
