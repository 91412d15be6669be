namespace Kelmoor.Platform;

/// <summary>A controller that arranges its children (layout groups); nodes under it are laid out with it.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own node (size and aspect fitters); it runs before groups on the same node.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Something that can take its node out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Padding inside a layout group, in design units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public RectOffset(float all) : this(all, all, all, all) { }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}
