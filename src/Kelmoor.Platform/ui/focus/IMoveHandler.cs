namespace Kelmoor.Platform;

/// <summary>What an arrow or page key asks for.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,
    Home,
    End,
}

/// <summary>Something the arrow and page keys move (a carousel, a scrolling list); true when it took the move.</summary>
public interface IMoveHandler
{
    bool OnMove(MoveDirection direction);
}
