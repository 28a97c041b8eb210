using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before the window library tries: the library does not survive a
/// display it cannot reach, so the game asks the X server itself first and can then say so plainly.
/// The connection of that question stays open until the window is open: a virtual X server resets
/// itself when its last client leaves, and a window library that connects during that reset can crash.
/// While the window opens, a display that goes away ends the game with its one line and exit code 2.
/// </summary>
internal static class DisplayProbe
{
    public const int ExitCannotRun = 2;

    /// <summary>Null when a window can be opened, otherwise why not.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        var problem = Check(env, out var held);
        held?.Dispose();
        return problem;
    }

    /// <summary>As <see cref="Problem"/>, and on success an open connection to the display to close once the window is open (null off X11).</summary>
    public static string? Check(Func<string, string?> env, out Held? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY is not set)"
                : "only a Wayland display was found and the window needs X11 (DISPLAY is not set)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // cannot ask; let the library try
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoHandler);
        var handle = OpenDisplay(open, display);
        if (handle == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            return $"the display {display} cannot be reached";
        }
        held = new Held(x11, handle, close, setIoHandler);
        return null;
    }

    private static unsafe IntPtr OpenDisplay(IntPtr fn, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)fn)(p);
    }

    /// <summary>The probe's display connection, and the guard against a display lost while the window opens.</summary>
    internal sealed unsafe class Held : IDisposable
    {
        private readonly IntPtr library, display, close, setIoHandler;
        private IntPtr previousHandler;
        private bool guarding, disposed;

        public Held(IntPtr library, IntPtr display, IntPtr close, IntPtr setIoHandler)
        {
            this.library = library;
            this.display = display;
            this.close = close;
            this.setIoHandler = setIoHandler;
        }

        /// <summary>From now until <see cref="Dispose"/>, a display that goes away ends the process with one line and exit 2.</summary>
        public void Guard()
        {
            if (guarding || setIoHandler == IntPtr.Zero) return;
            guarding = true;
            previousHandler = ((delegate* unmanaged<IntPtr, IntPtr>)setIoHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnDisplayLost);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (guarding) ((delegate* unmanaged<IntPtr, IntPtr>)setIoHandler)(previousHandler);
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            NativeLibrary.Free(library);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnDisplayLost(IntPtr display)
    {
        // The display library ends the process when this returns; say why first, with the game's exit code.
        try
        {
            Console.Error.WriteLine("tanklanes: cannot open a window: the display went away while the window opened; run with --headless to play without one");
            Console.Error.Flush();
        }
        catch (Exception)
        {
        }
        exit_now(ExitCannotRun);
        return 0;
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void exit_now(int status);
}
