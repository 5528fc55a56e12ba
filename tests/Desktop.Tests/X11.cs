/*
 * Sends a close request to an X11 window by its id, over a display connection opened for this one
 * call. The message is built in a struct laid out by hand to match Xlib's, so its offsets and size
 * must stay as the 64-bit library expects them.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client message
/// (Xvfb has no window manager to do it).
/// </summary>
internal static partial class X11
{
    private const int ClientMessage = 33;

    public static bool RequestClose(ulong window)
    {
        // A null name makes Xlib use the DISPLAY variable.
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }
        try
        {
            var e = new ClientMessageEvent
            {
                Type = ClientMessage,
                Display = display,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With an empty event mask the message goes to the client that created the window. The
            // result says only that the event was sent, not that the window closed.
            int sent = XSendEvent(display, window, false, 0, ref e);
            // Xlib buffers requests, so this pushes the event out.
            _ = XFlush(display);
            return sent != 0;
        }
        finally
        {
            // Runs on failure too, so the connection is not leaked.
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref ClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    /// <summary>XClientMessageEvent on 64-bit Linux, padded to the size of an XEvent (24 longs).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        /// <summary>
        /// The serial number at 8 and the send flag at 16 lie between Type and this field; they are
        /// left at zero here.
        /// </summary>
        [FieldOffset(24)]
        public IntPtr Display;

        [FieldOffset(32)]
        public ulong Window;

        [FieldOffset(40)]
        public ulong MessageType;

        [FieldOffset(48)]
        public int Format;

        /// <summary>
        /// Format ends at byte 52, and the data union is aligned to 8 bytes, so it starts at 56.
        /// </summary>
        [FieldOffset(56)]
        public long Data0;
    }
}
