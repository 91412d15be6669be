using Raylib_cs;

namespace Kelmoor.Platform.Desktop;

// Window events turned into the app's focus, pause, size and orientation.
public sealed partial class DesktopHost
{
    private void TrackWindowState()
    {
        bool minimized = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused() && !minimized;
        if (minimized && !_minimized)
        {
            _minimized = true;
            // Set here so the focus check below does not report the same loss twice; focus goes
            // before the pause, and on restore the pause ends before focus returns.
            _focused = false;
            Runtime.SetFocus(false);
            Runtime.SetPaused(true);
        }
        else if (!minimized && _minimized)
        {
            _minimized = false;
            Runtime.SetPaused(false);
            _needsPresent = true;
        }
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.SetFocus(focused);
            // Some window systems drop the window's pixels while it is covered.
            if (focused) _needsPresent = true;
        }
        ApplyOrientation();
        if (!_minimized) SyncSize();
    }

    // The window is the visitor's: its size stays; the runtime turned the app's column (DisplayState.TurnsColumn), which the
    // next frame draws.
    private void ApplyOrientation()
    {
        if (_pendingOrientation == null) return;
        _pendingOrientation = null;
        Runtime.RequestRender();
        _needsPresent = true;
    }

    /// <summary>Matches the drawing buffer and the display size to the window's pixel size.</summary>
    private void SyncSize()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;
        if (_frame != null && _frame.Width == w && _frame.Height == h) return;
        _frame?.Dispose();
        _frame = new FrameBuffer(w, h);
        Runtime.DisplayState.SetSize(w, h);
        // The new buffer holds no picture yet, so the app must draw again.
        Runtime.RequestRender();
        _needsPresent = true;
    }
}
