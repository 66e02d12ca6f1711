using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyvault.Desktop.Window;

/// <summary>
/// Hears every mouse button press and release the X server delivers, on a connection and thread of its
/// own. The graphics library keeps only the buttons' state at the end of its once-a-frame event poll, so a
/// click whose press and release both land in one frame leaves no trace there; this queue keeps both.
/// Raw input events are what it listens to: they go to every client that asks, beside the window's own
/// events, so the graphics library's input is left as it is. Buttons 1–3 only (the wheel is read as usual).
/// </summary>
internal sealed class X11ButtonListener : IDisposable
{
    /// <summary>A button change: 0 left, 1 right, 2 middle; <see cref="At"/> is seconds on the listener's clock.</summary>
    public readonly record struct ButtonEvent(int Button, bool Down, double At);

    readonly ConcurrentQueue<ButtonEvent> _events = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly IntPtr _display;
    readonly int _opcode;
    readonly Thread _thread;
    volatile bool _stop;

    X11ButtonListener(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _thread = new Thread(Run) { IsBackground = true, Name = "X button listener" };
    }

    /// <summary>Seconds on the clock the events are stamped with.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The oldest event not yet taken, left in the queue.</summary>
    public bool TryPeek(out ButtonEvent e) => _events.TryPeek(out e);
    /// <summary>Takes the oldest event not yet taken.</summary>
    public bool TryTake(out ButtonEvent e) => _events.TryDequeue(out e);

    /// <summary>
    /// Starts listening on the display the window is on; null (with the reason) where there is no X server,
    /// no input extension of version 2.2 or later, or no Xlib (Wayland without X, another system).
    /// </summary>
    public static X11ButtonListener? TryStart(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) { reason = "not an X desktop"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { reason = "DISPLAY is not set"; return null; }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { reason = "the X display could not be opened"; return null; }
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _)) { reason = "the X server has no input extension"; XCloseDisplay(display); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0) { reason = $"the X input extension is {major}.{minor}, older than 2.2"; XCloseDisplay(display); return null; }
            var mask = new byte[4];
            foreach (int type in new[] { XI_RawButtonPress, XI_RawButtonRelease }) mask[type >> 3] |= (byte)(1 << (type & 7));
            unsafe
            {
                fixed (byte* m = mask)
                {
                    var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = mask.Length, Mask = (IntPtr)m };
                    if (XISelectEvents(display, XDefaultRootWindow(display), ref em, 1) != 0) { reason = "the X server refused the raw button events"; XCloseDisplay(display); return null; }
                }
            }
            XFlush(display);
            var listener = new X11ButtonListener(display, opcode);
            listener._thread.Start();
            return listener;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != IntPtr.Zero) { try { XCloseDisplay(display); } catch (EntryPointNotFoundException) { } }
            reason = "Xlib or its input extension library is not installed";
            return null;
        }
    }

    void Run()
    {
        int fd = XConnectionNumber(_display);
        var ev = new XEvent();
        while (!_stop)
        {
            if (XPending(_display) == 0)
            {
                // Waits for the server to send something, waking now and then to see whether to stop.
                var p = new PollFd { Fd = fd, Events = PollIn };
                poll(ref p, 1, 50);
                continue;
            }
            XNextEvent(_display, ref ev);
            double at = Now;
            if (ev.Type != GenericEvent || ev.Extension != _opcode) continue;
            if (ev.EvType is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
            unsafe
            {
                var cookie = (XGenericEventCookie*)&ev;
                if (!XGetEventData(_display, ref *cookie)) continue;
                try
                {
                    var raw = (XIRawEvent*)cookie->Data;
                    // X numbers the buttons left 1, middle 2, right 3; the engine left 0, right 1, middle 2.
                    int button = raw->Detail switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
                    if (button >= 0) _events.Enqueue(new ButtonEvent(button, ev.EvType == XI_RawButtonPress, at));
                }
                finally { XFreeEventData(_display, ref *cookie); }
            }
        }
    }

    public void Dispose()
    {
        if (_stop) return;
        _stop = true;
        _thread.Join(1000);
        if (!_thread.IsAlive) XCloseDisplay(_display);
    }

    // ---------- Xlib and XInput2, as far as this needs them ----------

    const string Xlib = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int DeviceId; public int MaskLen; public IntPtr Mask; }

    // XEvent is a union of 24 longs; a generic event starts like the cookie below.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type; public UIntPtr Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public uint Cookie; public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type; public UIntPtr Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public UIntPtr Time; public int DeviceId; public int SourceId;
        public int Detail; public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd { public int Fd; public short Events; public short REvents; }

    [DllImport(Xlib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Xlib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] static extern int XFlush(IntPtr display);
    [DllImport(Xlib)] static extern int XPending(IntPtr display);
    [DllImport(Xlib)] static extern int XConnectionNumber(IntPtr display);
    [DllImport(Xlib)] static extern int XNextEvent(IntPtr display, ref XEvent e);
    [DllImport(Xlib)] static extern bool XGetEventData(IntPtr display, ref XGenericEventCookie cookie);
    [DllImport(Xlib)] static extern void XFreeEventData(IntPtr display, ref XGenericEventCookie cookie);
    [DllImport(Xlib)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    [DllImport("libc", SetLastError = true)] static extern int poll(ref PollFd fds, uint count, int timeoutMs);
}
