namespace Kelmoor.Platform;

/// <summary>Installs the widget layer's layout pass and Skia renderer into a runtime (the runtime does it when it starts).</summary>
public static class Widgets
{
    public static void Install(Runtime runtime)
    {
        runtime.Layout.Pass = LayoutPass.Run;
        runtime.Renderer ??= new SkiaRenderer();
    }
}
