/// <summary>Where a press is.</summary>
public enum PointerState
{
    None = 0,
    Down = 1,
    Up = 2,
}
