/*
 * Feeds a raw pointer press and release into a running scene and checks which components hear
 * them, and in what order. The recorders write to one shared list, so a single comparison covers
 * both the set of calls and their sequence. Stepping between press and release lets each be
 * handled in its own frame.
 */
using Kelmoor.Platform.Tests.Tweens;

namespace Kelmoor.Platform.Tests.UI;

public class EventDispatchTests
{
    private sealed class Target : Graphic
    {
        public override void Draw(SkiaSharp.SKCanvas canvas, SkiaSharp.SKRect rect, float alpha) { }
    }

    private sealed class Recorder(string name, List<string> log) : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEventData e) => log.Add(name + " down");

        public void OnPointerUp(PointerEventData e) => log.Add(name + " up");

        public void OnPointerClick(PointerEventData e) => log.Add(name + " click");
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Every_handler_on_the_pressed_object_hears_down_up_and_click_but_not_its_parents()
    {
        using var rt = new TweenTestRuntime();
        var log = new List<string>();
        var root = new Node("Canvas").Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<HitTester>();
        root.AddComponent(new Recorder("parent", log));
        var button = new Node("Button", root).Stretch();
        button.AddComponent<Target>();
        // Added ahead of the recorders so that its exception comes first: the handlers after it
        // must still be called.
        button.AddComponent<Thrower>();
        button.AddComponent(new Recorder("first", log));
        button.AddComponent(new Recorder("second", log));
        rt.Runtime.Input.FeedPointerDown(100, 100);
        rt.Step();
        rt.Runtime.Input.FeedPointerUp(100, 100);
        rt.Step();
        // Each phase reaches both recorders, in the order they were added, before the next phase
        // begins. "parent" is absent although its node encloses the button.
        Assert.Equal(new[] { "first down", "second down", "first up", "second up", "first click", "second click" }, log);
    }
}
