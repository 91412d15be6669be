/*
 * Adjusts listed objects once at start, when the display's width-to-height ratio differs from the
 * design ratio. Awake stores both ratios, and Start then walks the entries and hands each one to
 * Adjust. For positions and scales, Factors leaves the new values in the prsFactor fields and
 * currLoc decides which axes are written. Results build on the object's present values, so an
 * object listed twice is adjusted twice.
 */
using System.Numerics;
using Kelmoor.Platform;

namespace Ostrel.Gaming.Engine;

public enum SettingOption
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 3,
    CameraFoV = 4,
}

public enum SettingMode
{
    Addition = 0,
    Subtraction = 1,
}

public enum AxisToSet
{
    X = 0,
    Y = 1,
    Z = 2,
    XY = 3,
    XZ = 4,
    YZ = 5,
    XYZ = 6,
}

/// <summary>One object to adjust for the display ratio, and how.</summary>
[Serializable]
public class UIObject
{
    public Node? ObjectToSet;
    public SettingOption Option;
    public SettingMode Mode;
    public AxisToSet Axis;
    public float SetMultiplier = 1f;
}

/// <summary>Moves, scales or re-aims chosen objects in proportion to how far the display ratio differs from the design ratio.</summary>
public class _UILayoutManual : Component
{
    public Vector2 EditiorScreenSize = new(1080, 1920);
    public List<UIObject> SetObjects = new();
    public Vector2 currentScreenSize;
    public float editorScreenRatio;
    public float currentScreenRatio;
    public float prsFactorX;
    public float prsFactorY;
    public float prsFactorZ;
    public AxisToSet currLoc;

    protected override void Awake()
    {
        currentScreenSize = new Vector2(Display.Width, Display.Height);
        editorScreenRatio = ScreenRatios.Round(EditiorScreenSize.X / EditiorScreenSize.Y, 3);
        currentScreenRatio = ScreenRatios.Round(currentScreenSize.X / currentScreenSize.Y, 3);
    }

    protected override void Start()
    {
        // Both ratios are rounded to three decimals, so exact comparison works and smaller
        // differences count as the same shape.
        if (editorScreenRatio == currentScreenRatio) return;
        foreach (var entry in SetObjects)
        {
            if (entry.ObjectToSet == null || entry.ObjectToSet.IsDestroyed) continue;
            Adjust(entry);
        }
    }

    private void Adjust(UIObject entry)
    {
        var node = entry.ObjectToSet!;
        // Must be set before the SetsX, SetsY and SetsZ checks below, which read it instead of the
        // entry.
        currLoc = entry.Axis;
        switch (entry.Option)
        {
            case SettingOption.Position:
            {
                var p = node.Position;
                // All three results are computed before any axis is written; unselected axes are
                // simply not applied.
                Factors(p, entry);
                if (SetsX) node.Position = node.Position with { X = prsFactorX };
                if (SetsY) node.Position = node.Position with { Y = prsFactorY };
                if (SetsZ) node.Position = node.Position with { Z = prsFactorZ };
                break;
            }
            case SettingOption.Scale:
            {
                Factors(node.LocalScale, entry);
                if (SetsX) node.LocalScale = node.LocalScale with { X = prsFactorX };
                if (SetsY) node.LocalScale = node.LocalScale with { Y = prsFactorY };
                if (SetsZ) node.LocalScale = node.LocalScale with { Z = prsFactorZ };
                break;
            }
            case SettingOption.CameraFoV:
            {
                // A wider display than designed narrows the view, a narrower one widens it.
                foreach (var c in node.Components)
                {
                    if (c is IFieldOfView camera)
                    {
                        // Uses only the ratio difference; the entry's mode, axis and multiplier
                        // have no effect here. With 0.45 against a design ratio of 0.562, the
                        // field of view grows by about 1.87.
                        camera.FieldOfView -= (currentScreenRatio - editorScreenRatio) * 7f / 0.42f;
                        break;
                    }
                }
                break;
            }
            // Rotation entries adjust nothing.
        }
    }

    private void Factors(Vector3 v, UIObject entry)
    {
        prsFactorX = Scaled(v.X, entry);
        prsFactorY = Scaled(v.Y, entry);
        prsFactorZ = Scaled(v.Z, entry);
    }

    private float Scaled(float v, UIObject entry)
    {
        // The change d is what proportional scaling would add to v. For v = 100, a design ratio of
        // 0.562 and a display ratio of 0.45, the scaled value is about 80.07 and d about -19.93.
        // With multiplier 1, Addition gives 80.07 and Subtraction 119.93. A v of zero stays zero.
        float d = ScreenRatios.Round(currentScreenRatio * v / editorScreenRatio, 6) - v;
        return entry.Mode == SettingMode.Addition ? v + d * entry.SetMultiplier : v - d * entry.SetMultiplier;
    }

    private bool SetsX => currLoc is AxisToSet.X or AxisToSet.XY or AxisToSet.XZ or AxisToSet.XYZ;

    private bool SetsY => currLoc is AxisToSet.Y or AxisToSet.XY or AxisToSet.YZ or AxisToSet.XYZ;

    private bool SetsZ => currLoc is AxisToSet.Z or AxisToSet.XZ or AxisToSet.YZ or AxisToSet.XYZ;
}

/// <summary>The ratio adjustment component placed in scenes.</summary>
public class UILayoutManual : _UILayoutManual
{
}
