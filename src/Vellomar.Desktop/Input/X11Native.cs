/*
 * Declares by hand the native calls, constants and byte offsets through which raw mouse button
 * events are read. QuickTapWatch calls them in a fixed order: open a display, check the extension
 * and its version, select raw events on the root window, then drain the queue at each poll. It
 * reads events straight out of a byte buffer, so the offsets must match the native 64-bit layout
 * exactly.
 */
using System.Runtime.InteropServices;

namespace Vellomar.Desktop.Input;

/// <summary>The few Xlib and XInput2 calls <see cref="QuickTapWatch"/> needs, with the x86-64 layouts it reads.</summary>
internal static unsafe partial class X11Native
{
    const string Xlib = "libX11.so.6";
    const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    /// <summary>
    /// Serves both as the evtype value and as a bit number in the selection mask: 15 is bit 7 of
    /// byte 1, and 16 below is bit 0 of byte 2.
    /// </summary>
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;
    /// <summary>Room for every XInput2 event bit.</summary>
    public const int MaskBytes = 4;
    /// <summary>An XEvent is a union of 24 longs.</summary>
    public const int EventBytes = 192;

    // XGenericEventCookie: type, serial, send_event, display, extension, evtype, cookie, data.
    public const int CookieExtensionOffset = 32;
    public const int CookieEvtypeOffset = 36;
    /// <summary>
    /// The 4-byte cookie at 40 ends at 44, and the pointer after it is aligned up to 48. It can be
    /// followed only between XGetEventData and XFreeEventData.
    /// </summary>
    public const int CookieDataOffset = 48;
    // XIRawEvent: ..., evtype, time, deviceid, sourceid, detail (the button).
    public const int RawDetailOffset = 56;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(Xlib)] public static partial nint XOpenDisplay(nint name);
    [LibraryImport(Xlib)] public static partial int XCloseDisplay(nint display);
    /// <summary>
    /// Zero means failure here, whereas XIQueryVersion and XISelectEvents below return zero for
    /// success.
    /// </summary>
    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xlib)] public static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(Xlib)] public static partial int XFlush(nint display);
    [LibraryImport(Xlib)] public static partial int XPending(nint display);
    /// <summary>
    /// Blocks while the queue is empty, so XPending must report an event first or the frame would
    /// hang.
    /// </summary>
    [LibraryImport(Xlib)] public static partial int XNextEvent(nint display, byte* xevent);
    [LibraryImport(Xlib)] public static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(Xlib)] public static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(Xlib)]
    public static partial int XQueryPointer(nint display, nint window, out nint root, out nint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] public static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
