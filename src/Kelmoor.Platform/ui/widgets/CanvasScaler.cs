using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>Maps the design resolution onto the window: sets the runtime's reference resolution and width/height match.</summary>
public class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _match = 0.5f;

    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; Apply(); } }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = value; Apply(); } }

    /// <summary>Pixels per design unit now in force.</summary>
    public float ScaleFactor => Runtime.Current.UiScale;

    protected internal override void OnEnable() => Apply();

    private void Apply()
    {
        if (!IsActiveAndEnabled) return;
        var rt = Runtime.Current;
        rt.ReferenceResolution = _referenceResolution;
        rt.MatchWidthOrHeight = _match;
    }
}
