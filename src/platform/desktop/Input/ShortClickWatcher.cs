using System.Runtime.InteropServices;
using Kestrel.Platform;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Input;

/// <summary>
/// Keeps a left click shorter than a frame from being lost. The window library polls the button's
/// state once a frame, so a press and release that both arrive between two polls (a touchpad tap,
/// a quick mouse click) leave no trace in it. On X11 this watches the pointer's raw button events
/// on a second connection to the display and, for every click that completed while the window
/// library saw no press, plays one press into it at the current mouse position and the release a
/// frame later, so everything that reads the mouse (the phone screen, the side panel, draw mode)
/// sees an ordinary one-frame click. Clicks the window library did see are never repeated. When to play
/// what is <see cref="ShortClickCounter"/>'s rule; this class feeds it the raw events and the library's state.
/// Without an X display or XInput 2 it does nothing.
/// </summary>
public sealed class ShortClickWatcher : IDisposable
{
    // Raw events come for all master devices, whichever window has the pointer.
    private const int AllMasterDevices = 1;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int GenericEvent = 35;
    private const int LeftButton = 1;
    // The window library's own event kinds for a mouse button going up and down.
    private const uint MouseButtonUpEvent = 5, MouseButtonDownEvent = 6;

    private readonly IntPtr _display;
    private readonly int _xiOpcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);
    private readonly X11 _x;

    private readonly ShortClickCounter _counter = new();

    private ShortClickWatcher(X11 x, IntPtr display, int opcode)
    {
        _x = x;
        _display = display;
        _xiOpcode = opcode;
    }

    /// <summary>How many clicks were played in because the window library missed them.</summary>
    public long Replayed => _counter.Replayed;

    /// <summary>Connects to the X display; null (and one log line) where that is not possible.</summary>
    public static ShortClickWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Info("Input: no X display, clicks shorter than a frame may be missed.");
            return null;
        }
        if (!X11.TryLoad(out var x) || x is null)
        {
            Log.Info("Input: libX11 or libXi not found, clicks shorter than a frame may be missed.");
            return null;
        }
        IntPtr display = x.OpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            Log.Info("Input: could not open the X display, clicks shorter than a frame may be missed.");
            return null;
        }
        // From 2.1 on, raw events reach the root window even while another client has the pointer grabbed
        // (as the window under it does from press to release).
        int major = 2, minor = 2;
        if (x.QueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
            || x.XIQueryVersion(display, ref major, ref minor) != 0)
        {
            x.CloseDisplay(display);
            Log.Info("Input: the X display has no XInput 2, clicks shorter than a frame may be missed.");
            return null;
        }
        var bits = Marshal.AllocHGlobal(4);
        try
        {
            Marshal.WriteInt32(bits, (1 << RawButtonPress) | (1 << RawButtonRelease));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            x.XISelectEvents(display, x.DefaultRootWindow(display), ref mask, 1);
            x.Flush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(bits);
        }
        return new ShortClickWatcher(x, display, opcode);
    }

    /// <summary>Call once a frame right after the window library polled its input.</summary>
    public void AfterPoll()
    {
        Drain();
        var play = _counter.Frame(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            PointerInWindow());
        if (play == ShortClickPlay.Press) Play(MouseButtonDownEvent);
        else if (play == ShortClickPlay.Release) Play(MouseButtonUpEvent);
    }

    private static bool PointerInWindow()
    {
        if (!Raylib.IsCursorOnScreen()) return false;
        var p = Raylib.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    private void Drain()
    {
        while (_x.Pending(_display) > 0)
        {
            _x.NextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, 32) != _xiOpcode) continue;
            int kind = Marshal.ReadInt32(_event, 36);
            if (kind != RawButtonPress && kind != RawButtonRelease) continue;
            if (_x.GetEventData(_display, _event) == 0) continue;
            try
            {
                // XIRawEvent: detail (the button) at 56.
                IntPtr data = Marshal.ReadIntPtr(_event, 48);
                if (Marshal.ReadInt32(data, 56) != LeftButton) continue;
                if (kind == RawButtonPress) _counter.RawPress();
                else _counter.RawRelease();
            }
            finally
            {
                _x.FreeEventData(_display, _event);
            }
        }
    }

    private static void Play(uint type) => PlayAutomationEvent(new InputEvent { Type = type, Button = (int)MouseButton.Left });

    public void Dispose()
    {
        _x.CloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct InputEvent
    {
        public uint Frame;
        public uint Type;
        public int Button, Param1, Param2, Param3;
    }

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void PlayAutomationEvent(InputEvent e);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    /// <summary>The few Xlib and XInput calls this needs, bound at run time.</summary>
    private sealed class X11
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate IntPtr OpenDisplayFn(IntPtr name);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int DisplayFn(IntPtr display);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate ulong RootFn(IntPtr display);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int EventFn(IntPtr display, IntPtr ev);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void FreeFn(IntPtr display, IntPtr ev);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int QueryExtensionFn(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int QueryVersionFn(IntPtr display, ref int major, ref int minor);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int SelectFn(IntPtr display, ulong window, ref EventMask mask, int count);

        public required OpenDisplayFn OpenDisplay;
        public required DisplayFn CloseDisplay, Pending, Flush;
        public required RootFn DefaultRootWindow;
        public required EventFn NextEvent, GetEventData;
        public required FreeFn FreeEventData;
        public required QueryExtensionFn QueryExtension;
        public required QueryVersionFn XIQueryVersion;
        public required SelectFn XISelectEvents;

        public static bool TryLoad(out X11? x)
        {
            x = null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return false;
            if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return false;
            try
            {
                x = new X11
                {
                    OpenDisplay = Get<OpenDisplayFn>(xlib, "XOpenDisplay"),
                    CloseDisplay = Get<DisplayFn>(xlib, "XCloseDisplay"),
                    Pending = Get<DisplayFn>(xlib, "XPending"),
                    Flush = Get<DisplayFn>(xlib, "XFlush"),
                    DefaultRootWindow = Get<RootFn>(xlib, "XDefaultRootWindow"),
                    NextEvent = Get<EventFn>(xlib, "XNextEvent"),
                    GetEventData = Get<EventFn>(xlib, "XGetEventData"),
                    FreeEventData = Get<FreeFn>(xlib, "XFreeEventData"),
                    QueryExtension = Get<QueryExtensionFn>(xlib, "XQueryExtension"),
                    XIQueryVersion = Get<QueryVersionFn>(xi, "XIQueryVersion"),
                    XISelectEvents = Get<SelectFn>(xi, "XISelectEvents"),
                };
                return true;
            }
            catch (EntryPointNotFoundException)
            {
                return false;
            }
        }

        private static T Get<T>(IntPtr library, string name) where T : Delegate =>
            Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));
    }
}
