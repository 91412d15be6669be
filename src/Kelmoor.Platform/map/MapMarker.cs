namespace Kelmoor.Platform;

/// <summary>A marker on a <see cref="MapView"/>: a position, a size factor, an optional icon and label, and a tap event.</summary>
public sealed class MapMarker
{
    private readonly MapView _owner;
    private float _scale;
    private string _label;
    private bool _muted;
    private bool _labelEmphasis;

    internal MapMarker(MapView owner, double longitude, double latitude, Texture? icon, string label, float scale)
    {
        _owner = owner;
        Longitude = longitude;
        Latitude = latitude;
        Icon = icon;
        _label = label ?? "";
        _scale = scale;
    }

    public double Longitude { get; private set; }

    public double Latitude { get; private set; }

    /// <summary>Puts the marker at another position (a visitor who walks on).</summary>
    public void MoveTo(double longitude, double latitude)
    {
        if (!double.IsFinite(longitude) || !double.IsFinite(latitude) || (Longitude == longitude && Latitude == latitude)) return;
        Longitude = longitude;
        Latitude = latitude;
        _owner.Invalidate();
    }

    /// <summary>The picture drawn instead of the view's default pin; none draws the pin.</summary>
    public Texture? Icon { get; }

    /// <summary>A short text drawn under the marker; empty draws none.</summary>
    public string Label
    {
        get => _label;
        set
        {
            value ??= "";
            if (_label == value) return;
            _label = value;
            _owner.Invalidate();
        }
    }

    /// <summary>The label drawn bold in the pin colour instead of plain dark text (the nearest place).</summary>
    public bool LabelEmphasis
    {
        get => _labelEmphasis;
        set
        {
            if (_labelEmphasis == value) return;
            _labelEmphasis = value;
            _owner.Invalidate();
        }
    }

    /// <summary>Drawn in a quiet tone instead of the pin colour (a place already seen).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            _owner.Invalidate();
        }
    }

    /// <summary>Size factor of the drawn marker (1 is the view's full marker size).</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (_scale == value) return;
            _scale = value;
            _owner.Invalidate();
        }
    }

    /// <summary>Raised on the main thread when the visitor taps the marker.</summary>
    public event Action<MapMarker>? Tapped;

    internal void RaiseTapped() => Tapped?.Invoke(this);

    /// <summary>The marker's position as "(longitude, latitude)" in invariant digits, for logs.</summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({Longitude:0.#####}, {Latitude:0.#####})");
}
