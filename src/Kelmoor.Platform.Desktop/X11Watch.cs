using System.Runtime.InteropServices;

namespace Kelmoor.Platform.Desktop;

/// <summary>A second connection to the X server that watches the app's window for what the window library does not pass on:
/// exposure (part of the window must be drawn again), the window being destroyed from outside, and every press and release of
/// the left button as separate events (the library only reports the button's state at each poll, so a click that is pressed and
/// released between two polls is lost).</summary>
/// <remarks>Buttons come as XInput 2 raw events of the root window, which any number of clients may select; a press counts when the
/// pointer is over the window, its release always follows it. Without an X display, or without XInput 2, the parts that cannot
/// work stay off and the host falls back to the library's state.</remarks>
internal sealed class X11Watch : IDisposable
{
    private const long KeyPressMask = 1L << 0;
    private const long KeyReleaseMask = 1L << 1;
    private const long EnterWindowMask = 1L << 4;
    private const long LeaveWindowMask = 1L << 5;
    private const long PointerMotionMask = 1L << 6;
    private const long ExposureMask = 1L << 15;
    private const long StructureNotifyMask = 1L << 17;
    private const long FocusChangeMask = 1L << 21;
    private const long PropertyChangeMask = 1L << 22;
    // What the window library hears too: seen here, it ends a host's idle wait (the library's own connection cannot be waited on).
    private const long InputMasks = KeyPressMask | KeyReleaseMask | EnterWindowMask | LeaveWindowMask | PointerMotionMask | FocusChangeMask | PropertyChangeMask;
    private const int Expose = 12;
    private const int DestroyNotify = 17;
    private const int ConfigureNotify = 22;
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private static X11Watch? _current;
    private static ErrorHandler? _handler;
    private static nint _previousHandler;

    private readonly nint _display;
    private readonly ulong _root;
    private readonly ulong _window;
    private readonly ulong _topLevel;
    private readonly int _xiOpcode = -1;
    private readonly nint _event = Marshal.AllocHGlobal(256);
    private readonly Queue<(bool Down, float X, float Y)> _buttons = new();
    private bool _pressInside;

    private X11Watch(nint display, ulong root, ulong window)
    {
        _display = display;
        _root = root;
        _window = window;
        _topLevel = TopLevel(window);
        XSelectInput(display, window, ExposureMask | StructureNotifyMask | InputMasks);
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
        {
            int major = 2, minor = 1;
            if (XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 1)))
            {
                var mask = new byte[4];
                mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
                mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
                var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
                try
                {
                    var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = mask.Length, Mask = handle.AddrOfPinnedObject() };
                    if (XISelectEvents(display, root, ref em, 1) == 0) _xiOpcode = opcode;
                }
                finally
                {
                    handle.Free();
                }
            }
        }
        XFlush(display);
    }

    /// <summary>Calls <paramref name="arrived"/> (on a watcher thread) whenever something arrives on this connection, then waits until the
    /// main thread has read it (<see cref="Poll"/>) before it looks again; an idle host sleeps until then.</summary>
    public void WatchArrivals(Action arrived)
    {
        if (_watcher != null) return;
        int fd = XConnectionNumber(_display);
        _watcher = new Thread(() =>
        {
            var fds = new PollFd[] { new() { Fd = fd, Events = PollIn } };
            while (!_disposed)
            {
                fds[0].Revents = 0;
                // Only the descriptor is looked at here, never the connection itself: Xlib is used by the main thread alone.
                int r = poll(fds, 1, 200);
                if (_disposed) return;
                if (r <= 0) continue;
                if ((fds[0].Revents & (PollErr | PollHup | PollNval)) != 0) return;
                _read.Reset();
                arrived();
                _read.Wait(500);
            }
        }) { IsBackground = true, Name = "X11 watch" };
        _watcher.Start();
    }

    /// <summary>Arrivals are being watched (<see cref="WatchArrivals"/>).</summary>
    public bool Watching => _watcher != null && _xiOpcode >= 0;

    private Thread? _watcher;
    private volatile bool _disposed;
    private readonly ManualResetEventSlim _read = new(false, 0);

    /// <summary>Left-button presses and releases come from here rather than from the window library's state.</summary>
    public bool HasButtons => _xiOpcode >= 0;

    /// <summary>Part of the window was uncovered or the window changed size since the last look.</summary>
    public bool Exposed { get; private set; }

    /// <summary>The window was destroyed from outside (a window manager's or a tool's "close").</summary>
    public bool Destroyed { get; private set; }

    /// <summary>Opens the watch on this process's window; none when there is no X display or the window cannot be found.</summary>
    public static X11Watch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            InstallErrorHandler();
            var root = XDefaultRootWindow(display);
            var window = FindByPid(display, root, XInternAtom(display, "_NET_WM_PID", true), (uint)Environment.ProcessId);
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return _current = new X11Watch(display, root, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived; call after each poll of the window library.</summary>
    public void Poll()
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            int type = Marshal.ReadInt32(_event, 0);
            switch (type)
            {
                case Expose:
                case ConfigureNotify:
                    Exposed = true;
                    break;
                case DestroyNotify when (ulong)Marshal.ReadInt64(_event, 40) == _window:
                    Destroyed = true;
                    break;
                case GenericEvent when Marshal.ReadInt32(_event, 32) == _xiOpcode && XGetEventData(_display, _event):
                    try { Button(Marshal.ReadInt32(_event, 36), Marshal.ReadIntPtr(_event, 48)); }
                    finally { XFreeEventData(_display, _event); }
                    break;
            }
        }
        _read.Set();
    }

    /// <summary>Takes the exposure seen since the last call.</summary>
    public bool TakeExposed()
    {
        bool e = Exposed;
        Exposed = false;
        return e;
    }

    /// <summary>Takes the next left-button event, in the order they happened, at the pointer's place in window pixels.</summary>
    public bool TryTakeButton(out (bool Down, float X, float Y) button) => _buttons.TryDequeue(out button);

    private void Button(int evtype, nint data)
    {
        if (data == 0 || Destroyed) return;
        int detail = Marshal.ReadInt32(data, 56);
        if (detail != 1) return;
        if (evtype == XIRawButtonPress)
        {
            XQueryPointer(_display, _root, out _, out var child, out _, out _, out _, out _, out _);
            if (child != _topLevel || !Pointer(out var x, out var y)) return;
            _pressInside = true;
            _buttons.Enqueue((true, x, y));
        }
        else if (evtype == XIRawButtonRelease && _pressInside)
        {
            _pressInside = false;
            Pointer(out var x, out var y);
            _buttons.Enqueue((false, x, y));
        }
    }

    private bool Pointer(out float x, out float y)
    {
        bool same = XQueryPointer(_display, _window, out _, out _, out _, out _, out int wx, out int wy, out _);
        (x, y) = (wx, wy);
        return same;
    }

    private ulong TopLevel(ulong window)
    {
        var w = window;
        while (true)
        {
            if (XQueryTree(_display, w, out var root, out var parent, out var children, out _) == 0) return w;
            if (children != 0) XFree(children);
            if (parent == 0 || parent == root) return w;
            w = parent;
        }
    }

    private static ulong FindByPid(nint display, ulong root, ulong pidAtom, uint pid)
    {
        if (pidAtom == 0) return 0;
        var pending = new Queue<ulong>();
        pending.Enqueue(root);
        while (pending.Count > 0)
        {
            var w = pending.Dequeue();
            if (w != root && Pid(display, w, pidAtom) == pid) return w;
            if (XQueryTree(display, w, out _, out _, out var children, out uint n) == 0 || children == 0) continue;
            for (int i = 0; i < n; i++) pending.Enqueue((ulong)Marshal.ReadInt64(children, i * 8));
            XFree(children);
        }
        return 0;
    }

    private static uint? Pid(nint display, ulong window, ulong atom)
    {
        const ulong cardinalAtom = 6; // XA_CARDINAL
        if (XGetWindowProperty(display, window, atom, 0, 1, false, cardinalAtom, out _, out int format, out ulong items, out _, out var prop) != 0) return null;
        try { return format == 32 && items == 1 && prop != 0 ? (uint)Marshal.ReadInt64(prop) : null; }
        finally
        {
            if (prop != 0) XFree(prop);
        }
    }

    // Errors on this connection (a window that went away between two calls) are ignored; others go to the handler that was there.
    private static void InstallErrorHandler()
    {
        if (_handler != null) return;
        _handler = OnError;
        _previousHandler = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(_handler));
    }

    private static int OnError(nint display, nint error)
    {
        var current = _current;
        if (current != null && display == current._display) return 0;
        // BadWindow or BadDrawable for the app's window: it was destroyed under the window library, which must not end the process for it.
        byte code = Marshal.ReadByte(error, 32);
        if (current != null && (code == 3 || code == 9) && (ulong)Marshal.ReadInt64(error, 16) == current._window)
        {
            current.Destroyed = true;
            return 0;
        }
        if (_previousHandler == 0) return 0;
        return Marshal.GetDelegateForFunctionPointer<ErrorHandler>(_previousHandler)(display, error);
    }

    public void Dispose()
    {
        if (_current == this) _current = null;
        _disposed = true;
        _read.Set();
        // The watcher looks at the descriptor at most 200 ms more; it must not outlive the connection's number being reused.
        _watcher?.Join(1000);
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(nint display, nint error);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public nint Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private const short PollIn = 0x1, PollErr = 0x8, PollHup = 0x10, PollNval = 0x20;

    [DllImport("libc", SetLastError = true)] private static extern int poll([In, Out] PollFd[] fds, nuint count, int timeoutMs);

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XConnectionNumber(nint display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern ulong XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSelectInput(nint display, ulong window, long mask);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, nint ev);
    [DllImport(X11)] private static extern bool XGetEventData(nint display, nint cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, nint cookie);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)] private static extern nint XSetErrorHandler(nint handler);
    [DllImport(X11)] private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);
    [DllImport(X11)] private static extern bool XQueryPointer(nint display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
    [DllImport(X11)] private static extern int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, bool delete,
        ulong reqType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint prop);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, ulong window, ref XIEventMask masks, int count);
}
