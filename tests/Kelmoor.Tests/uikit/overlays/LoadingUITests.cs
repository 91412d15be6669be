/*
 * Checks the loading overlay's fades by advancing app time and reading the canvas group's alpha
 * and the tweens on it. Each test creates a TestRuntime before calling BuildBare, which works on
 * Runtime.Current. A show while shown and a hide while hidden are ignored, but a hide during a
 * fade-out starts another fade.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

public class LoadingUITests
{
    private static LoadingUI BuildBare()
    {
        // The component must not wake before _canvasGroup and loader are assigned.
        using (Runtime.Current.DeferAwake())
        {
            var node = new Node("Loading").Stretch();
            var canvas = node.AddComponent<Canvas>();
            canvas.Enabled = false;
            var content = new Node("Content", node).Stretch();
            var group = content.AddComponent<CanvasGroup>();
            var loader = new Node("Loader", content);
            loader.SetActive(false);
            var ui = node.AddComponent<LoadingUI>();
            ui._canvasGroup = group;
            ui.loader = loader;
            return ui;
        }
    }

    [Fact]
    public void Shown_twice_fades_in_once_and_hidden_twice_goes_off_when_the_first_fade_out_ends()
    {
        using var rt = new TestRuntime();
        var ui = BuildBare();
        Assert.Same(ui, LoadingUI.instance);
        Assert.False(ui.IsShown);

        ui.OnScreenShow();
        Assert.True(ui.IsShown);
        Assert.True(ui.loader!.ActiveSelf);
        Assert.Equal(0f, ui._canvasGroup.Alpha);
        rt.Advance(0.2f);
        float midway = ui._canvasGroup.Alpha;
        ui.OnScreenShow(); // already on: no second fade from 0
        Assert.Equal(midway, ui._canvasGroup.Alpha);
        Assert.Single(TweenEngine.Current.TweensOf(ui._canvasGroup));
        rt.Advance(0.25f);
        Assert.Equal(1f, ui._canvasGroup.Alpha);

        ui.OnScreenHide();
        rt.Advance(0.2f);
        ui.OnScreenHide(); // still on: alpha back to 1 and a second fade-out starts
        Assert.Equal(1f, ui._canvasGroup.Alpha);
        Assert.Equal(2, TweenEngine.Current.TweensOf(ui._canvasGroup).Count());
        rt.Advance(0.15f);
        Assert.True(ui.IsShown);
        // The first fade-out is now 0.45 s old and the second only 0.25 s, so it is the first that
        // turns the overlay off.
        rt.Advance(0.1f); // the first fade-out completes at 0.4 s
        Assert.False(ui.IsShown);
        Assert.False(ui.loader.ActiveSelf);
        // Lets the second fade-out end too; it must leave alpha at 0 and no tween behind.
        rt.Advance(0.3f);
        Assert.False(ui.IsShown);
        Assert.Equal(0f, ui._canvasGroup.Alpha);
        Assert.False(TweenEngine.Current.IsActive);
    }

    [Fact]
    public void Show_during_a_fade_out_does_nothing_and_the_overlay_goes_away()
    {
        using var rt = new TestRuntime();
        var ui = BuildBare();
        ui.OnScreenShow();
        rt.Advance(0.5f);
        ui.OnScreenHide();
        rt.Advance(0.1f);
        ui.OnScreenShow();
        // The fade-out is 0.45 s old by now; the ignored show neither stopped nor restarted it.
        rt.Advance(0.35f);
        Assert.False(ui.IsShown);
        ui.OnScreenHide(); // off: nothing
        Assert.False(TweenEngine.Current.IsActive);
    }
}
