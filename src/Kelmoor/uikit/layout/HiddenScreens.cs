using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Whether a component's screen is shown; a component outside any screen counts as shown.</summary>
internal static class HiddenScreens
{
    public static bool IsShown(Component c, ref UIScreenView? screen)
    {
        screen ??= c.Node.GetComponentInParent<UIScreenView>();
        return screen == null || screen.IsDestroyed || screen.IsCanvasEnabled;
    }
}
