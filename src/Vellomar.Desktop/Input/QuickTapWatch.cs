using System.Numerics;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Input;

/// <summary>
/// Sees left clicks whose press and release both reach the window between two frames: a touchpad tap sends
/// them back to back, and a quick click often falls inside one frame. The window library keeps only the
/// button's state at the end of its event poll, so such a click leaves no trace there. The X server's raw
/// button events, read on a connection of our own, still show both halves. Without X11 or XInput 2.2 there is
/// no watch, and clicks work as the window library reports them.
/// </summary>
internal sealed unsafe class QuickTapWatch : IDisposable
{
    const int LeftButton = 1;

    nint _display;
    readonly nint _root;
    readonly int _opcode;
    readonly byte[] _event = new byte[X11Native.EventBytes];
    // Polls since the last raw press that has not been released yet; -1 for none.
    int _pressAge = -1;

    QuickTapWatch(nint display, nint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    public static QuickTapWatch? Open(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        try
        {
            display = X11Native.XOpenDisplay(0);
            if (display == 0) return null;
            if (X11Native.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return Fail(display, log, "no XInput extension");
            // Before 2.1 the server holds raw events back from us while the window has the pointer grabbed,
            // which it has from every press to its release.
            int major = 2, minor = 2;
            if (X11Native.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
                return Fail(display, log, "XInput older than 2.1");
            var root = X11Native.XDefaultRootWindow(display);
            byte* bits = stackalloc byte[X11Native.MaskBytes];
            new Span<byte>(bits, X11Native.MaskBytes).Clear();
            bits[X11Native.XI_RawButtonPress >> 3] |= (byte)(1 << (X11Native.XI_RawButtonPress & 7));
            bits[X11Native.XI_RawButtonRelease >> 3] |= (byte)(1 << (X11Native.XI_RawButtonRelease & 7));
            var mask = new X11Native.XIEventMask { DeviceId = X11Native.XIAllMasterDevices, MaskLength = X11Native.MaskBytes, Mask = bits };
            if (X11Native.XISelectEvents(display, root, &mask, 1) != 0) return Fail(display, log, "raw button events refused");
            _ = X11Native.XFlush(display);
            return new QuickTapWatch(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != 0) _ = X11Native.XCloseDisplay(display);
            log.Info("quick taps are not watched: " + e.Message);
            return null;
        }
    }

    static QuickTapWatch? Fail(nint display, Log log, string why)
    {
        _ = X11Native.XCloseDisplay(display);
        log.Info("quick taps are not watched: " + why);
        return null;
    }

    /// <summary>
    /// Reads the raw button events that arrived since the last call and returns the left clicks among them that
    /// were pressed and released in that time, if the pointer is now inside the window's client area
    /// (<paramref name="windowX"/>, <paramref name="windowY"/> on the screen, <paramref name="width"/> × <paramref name="height"/>).
    /// <paramref name="position"/> is the pointer in window pixels.
    /// </summary>
    public int Poll(int windowX, int windowY, int width, int height, out Vector2 position)
    {
        position = default;
        if (_display == 0) return 0;
        int taps = 0;
        fixed (byte* e = _event)
        {
            while (X11Native.XPending(_display) > 0)
            {
                _ = X11Native.XNextEvent(_display, e);
                if (*(int*)e != X11Native.GenericEvent || *(int*)(e + X11Native.CookieExtensionOffset) != _opcode) continue;
                int kind = *(int*)(e + X11Native.CookieEvtypeOffset);
                if (kind != X11Native.XI_RawButtonPress && kind != X11Native.XI_RawButtonRelease) continue;
                if (X11Native.XGetEventData(_display, e) == 0) continue;
                int button = *(int*)(*(byte**)(e + X11Native.CookieDataOffset) + X11Native.RawDetailOffset);
                X11Native.XFreeEventData(_display, e);
                if (button != LeftButton) continue;
                if (kind == X11Native.XI_RawButtonPress) _pressAge = 0;
                else if (_pressAge >= 0)
                {
                    _pressAge = -1;
                    taps++;
                }
            }
        }
        // A press read just before the window's own poll may see its release only in the next call; one held
        // longer is a click the window library sees for itself.
        if (_pressAge >= 0 && ++_pressAge > 1) _pressAge = -1;
        if (taps == 0) return 0;
        X11Native.XQueryPointer(_display, _root, out _, out _, out int rootX, out int rootY, out _, out _, out _);
        int x = rootX - windowX, y = rootY - windowY;
        // Raw events come from anywhere on the screen: only a tap on the game counts.
        if (x < 0 || y < 0 || x >= width || y >= height) return 0;
        position = new Vector2(x, y);
        return taps;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = X11Native.XCloseDisplay(_display);
        _display = 0;
    }
}
