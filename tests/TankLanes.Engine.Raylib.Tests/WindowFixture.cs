using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace TankLanes.Engine.Raylib.Tests;

/// <summary>
/// One window for the whole class (the window library allows one per process). The drawing context
/// belongs to the thread that opened the window, so every call runs on that one thread through <see cref="Run"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 200;

    private readonly XvfbDisplay? display;
    private readonly string? previousDisplay;
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread? thread;
    private RaylibPlatform? platform;

    public WindowFixture()
    {
        if (XvfbDisplay.Find() == null) return;
        display = new XvfbDisplay();
        previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display.Display);
        thread = new Thread(() => { foreach (var a in work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "window" };
        thread.Start();
        try
        {
            Run(() => platform = RaylibPlatform.Open(new RaylibPlatformOptions
            {
                Width = Width,
                Height = Height,
                Title = "window test",
                FontPath = FontPath(),
                PreloadTexts = new[] { "坦克" },
            }));
        }
        catch (Exception e)
        {
            // A window that did not open fails every test of the class with this one message, naming the display.
            var why = $"the test window did not open on {display.Display}: {e.Message}; {display.Describe()}";
            Dispose();
            throw new InvalidOperationException(why, e);
        }
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread and waits for it.</summary>
    public T Run<T>(Func<T> body)
    {
        T result = default!;
        Run(() => { result = body(); });
        return result;
    }

    public void Run(Action body)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        if (!done.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the window thread did not answer");
        failure?.Throw();
    }

    /// <summary>The window; use it only inside <see cref="Run"/>.</summary>
    public RaylibPlatform Platform => platform ?? throw new InvalidOperationException("no window");

    public static string FontPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var p = Path.Combine(dir.FullName, "assets", "fonts", "WenQuanYiMicroHei-subset.ttf");
            if (File.Exists(p)) return p;
            dir = dir.Parent;
        }
        throw new FileNotFoundException("the game's font was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        if (thread != null)
        {
            if (platform != null) Run(() => platform.Dispose());
            work.CompleteAdding();
            thread.Join(TimeSpan.FromSeconds(10));
        }
        work.Dispose();
        display?.Dispose();
        if (display != null) SetDisplay(previousDisplay);
    }

    /// <summary>The window library reads the process environment itself, so the variable is set there too.</summary>
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}
