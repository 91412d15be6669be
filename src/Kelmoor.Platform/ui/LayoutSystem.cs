namespace Kelmoor.Platform;

/// <summary>Something that reports the size it would like (text, images, layout groups).</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Lower priorities yield to higher ones on the same node.</summary>
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}

/// <summary>Something that drives rectangles (layout groups, size fitters).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Collects nodes whose layout changed and runs controllers over them once per frame.</summary>
public sealed class LayoutSystem
{
    private readonly HashSet<Node> _dirty = new();
    private bool _running;

    /// <summary>Runs when the layout pass runs; the widget layer installs the measuring and arranging pass.</summary>
    public Action<IReadOnlyCollection<Node>>? Pass { get; set; }

    public bool IsDirty => _dirty.Count > 0;

    /// <summary>While set, marks are dropped: the pass itself resizes nodes and must not queue them again.</summary>
    internal bool Muted { get; set; }

    public void MarkDirty(Node n)
    {
        if (Muted) return;
        if (_running && _dirty.Contains(n)) return;
        _dirty.Add(n);
        // A hidden screen's layout runs in the next frame too, but only what it moves where it shows is drawn again.
        if (n.CanShow) Runtime.TryCurrent?.RequestRender();
        else Runtime.TryCurrent?.RequestWake();
    }

    /// <summary>Runs the layout pass over everything marked since the last run.</summary>
    public void Run()
    {
        if (_running) return;
        if (_dirty.Count == 0 || Pass == null)
        {
            _dirty.Clear();
            return;
        }
        _running = true;
        try
        {
            // Controllers may mark more nodes while they arrange; a few rounds settle it.
            for (int round = 0; round < 4 && _dirty.Count > 0; round++)
            {
                var batch = _dirty.Where(n => !n.IsDestroyed).ToList();
                _dirty.Clear();
                Pass(batch);
            }
            _dirty.Clear();
        }
        finally
        {
            _running = false;
        }
    }
}
