using System.Numerics;
using Kelmoor.Platform;

namespace Ostrel.Gaming.Engine;

/// <summary>One background variant and the display ratio it is made for (for example 9 by 16).</summary>
[Serializable]
public class ScreeRatioSetting
{
    public Node? DisplayObject;
    public Vector2 ScreenRatio;
}

/// <summary>Shows the background variants made for the display's aspect ratio, or the default one.</summary>
public class _BackImageRatio : Component
{
    public ScreeRatioSetting[] Background = Array.Empty<ScreeRatioSetting>();
    public Node? DefaultBG;
    public bool isActive;

    protected override void Start()
    {
        DefaultBG?.SetActive(false);
        float current = ScreenRatios.Round(ScreenRatios.Current, 2);
        foreach (var setting in Background)
        {
            setting.DisplayObject?.SetActive(false);
            float ratio = ScreenRatios.Round(setting.ScreenRatio.X / setting.ScreenRatio.Y, 2);
            // A zero height gives no finite ratio and so never matches.
            if (float.IsFinite(ratio) && ratio == current)
            {
                setting.DisplayObject?.SetActive(true);
                isActive = true;
            }
        }
        if (!isActive) DefaultBG?.SetActive(true);
    }
}

/// <summary>The background-per-ratio component placed in scenes.</summary>
public class BackImageRatio : _BackImageRatio
{
}
