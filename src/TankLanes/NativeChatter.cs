using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TankLanes.Engine.Diagnostics;
using Rl = Raylib_cs;

namespace TankLanes;

/// <summary>
/// Keeps what the native window and sound libraries print out of the user's terminal. The window
/// library's own lines go to the log file; the sound system's complaints while it looks for a device
/// (dozens of lines on a machine without a sound card) are counted and summed up in one line of the
/// log file, since the game already says in its log when it runs silent.
/// </summary>
internal static unsafe class NativeChatter
{
    private static int soundComplaints;
    private static string? firstComplaint;

    /// <summary>Installs the routes; call before the window and the sound device open.</summary>
    public static void Route()
    {
        Rl.Raylib.SetTraceLogCallback(&OnWindowLibraryLine);
        try
        {
            snd_lib_error_set_handler(&OnSoundSystemError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing of it can print either.
        }
    }

    /// <summary>Writes the one summary line of what the sound system reported since <see cref="Route"/>, if anything.</summary>
    public static void Summarize()
    {
        var n = Interlocked.Exchange(ref soundComplaints, 0);
        if (n > 0) Log.WriteToFile(LogLevel.Info, $"audio: the sound system reported {n} problems while opening a device (first: {firstComplaint})");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWindowLibraryLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Rl.Logging.GetLogMessage((nint)format, (nint)args);
            var ours = level >= (int)Rl.TraceLogLevel.Error ? LogLevel.Error : level >= (int)Rl.TraceLogLevel.Warning ? LogLevel.Warn : LogLevel.Debug;
            Log.WriteToFile(ours, "raylib: " + text);
        }
        catch (Exception)
        {
            // Never let an exception cross back into native code.
        }
    }

    // The handler is variadic in C; the fixed arguments come first, so a handler that reads only those is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnSoundSystemError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            if (Interlocked.Increment(ref soundComplaints) == 1)
                firstComplaint = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)function)}, error {err}";
        }
        catch (Exception)
        {
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
