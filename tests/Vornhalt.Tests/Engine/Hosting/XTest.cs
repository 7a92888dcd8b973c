/*
 * Sends mouse and key events through the X server, so that a window gets them by the same route as
 * real input. A Session opens its own display connection, each of its input methods queues a fake
 * event and then syncs, and Dispose closes the connection. Check Available first, as the native
 * libraries may be absent.
 */
using System.Runtime.InteropServices;

namespace Vornhalt.Tests.Engine.Hosting;

/// <summary>Real X input events (the XTest extension), to drive a window as a user would.</summary>
internal static class XTest
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    /// <summary>
    /// The platform test comes first, so no library is looked up outside Linux.
    /// </summary>
    public static bool Available => OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Xtst, out _) && NativeLibrary.TryLoad(X11, out _);

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, IntPtr delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, IntPtr delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, IntPtr delay);

    public sealed class Session : IDisposable
    {
        private readonly IntPtr display = XOpenDisplay(IntPtr.Zero);

        public Session()
        {
            // The field initialiser has already tried to open the display named by the
            // environment; a zero handle means that it failed.
            if (display == IntPtr.Zero) throw new InvalidOperationException("Cannot open the X display.");
        }

        /// <summary>
        /// Screen -1 means the one the pointer is on, and x and y are relative to its root window,
        /// not to a window under test. XSync pushes the request out and waits until the server has
        /// handled it.
        /// </summary>
        public void MoveTo(int x, int y) { XTestFakeMotionEvent(display, -1, x, y, 0); XSync(display, false); }

        /// <summary>X buttons: 1 left, 4/5 wheel up/down, 8 back.</summary>
        public void Button(uint button, bool press) { XTestFakeButtonEvent(display, button, press, 0); XSync(display, false); }

        public void Key(int keysym, bool press)
        {
            // Fake key events take a keycode, which depends on the keyboard mapping, so the keysym
            // is translated first.
            XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), press, 0);
            XSync(display, false);
        }

        public void Dispose() => XCloseDisplay(display);
    }
}
