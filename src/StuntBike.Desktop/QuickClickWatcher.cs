using System.Runtime.InteropServices;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;

namespace StuntBike.Desktop;

/// <summary>
/// Catches mouse clicks that raylib cannot see. Raylib learns of the buttons once a frame, from the state
/// the window system left: a press and its release that both arrive between two frames (a touchpad's tap,
/// a quick click during a slow frame such as the first ones of a level) leave the button up and the click
/// is gone. On X11 a second connection listens for the pointer's raw button events, which come one by one
/// whatever the frame rate. A button that went down and up since the last frame, over the focused game
/// window, while raylib saw neither, is handed to the world's input as one tap (pressed and released in the
/// frame); every other click is raylib's, so none counts twice. Where X11 or its input extension is missing
/// (Wayland, another system) it does nothing and raylib's view is all there is.
/// </summary>
internal sealed unsafe class QuickClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;

    private IntPtr _display;
    private IntPtr _root;
    private int _xiOpcode;
    private readonly byte[] _event = new byte[192];
    private readonly int[] _presses = new int[3];
    private readonly int[] _releases = new int[3];

    /// <summary>True when the watcher listens (X11 with the input extension).</summary>
    public bool Listening => _display != IntPtr.Zero;

    public static QuickClickWatcher? TryStart(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var watcher = new QuickClickWatcher();
        try
        {
            if (watcher.Start())
            {
                log.Debug("Quick clicks: listening to the X server's raw button events.");
                return watcher;
            }
            log.Debug("Quick clicks: the X server has no input extension 2.0; clicks shorter than a frame may be lost.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Debug("Quick clicks: no X11 input extension here (" + e.Message + "); clicks shorter than a frame may be lost.");
        }
        watcher.Dispose();
        return null;
    }

    private bool Start()
    {
        if (!Raylib.IsWindowReady()) return false;
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return false;
        if (!XQueryExtension(_display, "XInputExtension", out _xiOpcode, out _, out _)) return false;
        var major = 2;
        var minor = 2;   // 2.1 and later deliver raw events during grabs too (a press grabs the pointer until its release)
        if (XIQueryVersion(_display, ref major, ref minor) != 0) return false;
        _root = XDefaultRootWindow(_display);
        var mask = stackalloc byte[4];
        mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var em = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(_display, _root, ref em, 1) != 0) return false;
        XFlush(_display);
        return true;
    }

    /// <summary>
    /// Reads the raw button events since the last call (call once a frame, after raylib's poll) and gives the
    /// input a tap for each button that was clicked in between without raylib noticing.
    /// </summary>
    public void Feed(InputState input)
    {
        if (_display == IntPtr.Zero) return;
        Array.Clear(_presses);
        Array.Clear(_releases);
        Read();
        for (var i = 0; i < 3; i++)
        {
            if (_presses[i] == 0 || _releases[i] == 0) continue;
            var m = (MouseButton)i;   // Left 0, Right 1, Middle 2: raylib's order and ours
            if (Raylib.IsMouseButtonPressed(m) || Raylib.IsMouseButtonDown(m) || Raylib.IsMouseButtonReleased(m)) continue;
            if (!OverGameWindow()) continue;
            input.SetPointerButton((PointerButton)i, true);
            input.SetPointerButton((PointerButton)i, false);
        }
    }

    private void Read()
    {
        while (XPending(_display) > 0)
        {
            fixed (byte* e = _event)
            {
                XNextEvent(_display, e);
                if (*(int*)e != GenericEvent) continue;
                var cookie = (XGenericEventCookie*)e;
                if (cookie->Extension != _xiOpcode) continue;
                if (cookie->EvType != XiRawButtonPress && cookie->EvType != XiRawButtonRelease) continue;
                if (!XGetEventData(_display, cookie)) continue;
                try
                {
                    var raw = (XIRawEvent*)cookie->Data;
                    // X11 buttons 1, 2, 3: left, middle, right.
                    var i = raw->Detail switch { 1 => (int)PointerButton.Left, 2 => (int)PointerButton.Middle, 3 => (int)PointerButton.Right, _ => -1 };
                    if (i >= 0)
                    {
                        if (cookie->EvType == XiRawButtonPress) _presses[i]++;
                        else _releases[i]++;
                    }
                }
                finally
                {
                    XFreeEventData(_display, cookie);
                }
            }
        }
    }

    /// <summary>The pointer is over the focused game window (by the window's place on the screen: raylib does not give its X11 id).</summary>
    private bool OverGameWindow()
    {
        if (!Raylib.IsWindowFocused()) return false;
        if (!XQueryPointer(_display, _root, out _, out _, out var x, out var y, out _, out _, out _)) return false;
        var at = Raylib.GetWindowPosition();
        var dx = x - at.X;
        var dy = y - at.Y;
        return dx >= 0 && dy >= 0 && dx < Raylib.GetRenderWidth() && dy < Raylib.GetRenderHeight();
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* e);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
