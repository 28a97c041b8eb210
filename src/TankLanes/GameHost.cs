using System.Runtime.InteropServices;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Raylib;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Storage;
using TankLanes.Game.Content;
using TankLanes.Net.Core;
using TankLanes.Net.Transports;

namespace TankLanes;

/// <summary>
/// Runs the game: opens the log, picks the backend (window or headless), builds the runtime,
/// registers the game's scenes, starts as the options say and loops frames until told to stop.
/// </summary>
public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    /// <summary>The machine or the user's set-up keeps the game from running: no display, a bad setting,
    /// a port in use, a profile folder that is a file.</summary>
    public const int ExitCannotRun = 2;
    public const int ExitNoDisplay = ExitCannotRun;

    public const string FontFile = "fonts/WenQuanYiMicroHei-subset.ttf";

    private static volatile bool stopRequested;
    private static volatile bool interrupted;
    private static bool closedByPlayer;
    private static volatile bool quitRequested;

    /// <summary>Ends the frame loop after the current frame (as Ctrl+C does).</summary>
    public static void RequestStop() => stopRequested = true;

    /// <summary>
    /// Runs the game as the options say. <paramref name="beforeStart"/>, when given, is called with the
    /// runtime once the game's scenes are registered and before the game starts (a driver that adds its
    /// own behaviour to a run hooks in there).
    /// </summary>
    public static int Run(GameOptions options, Action<GameRuntime>? beforeStart = null)
    {
        if (options.ProfileDir != null) UserFolders.ProfileDirOverride = options.ProfileDir;
        if (ProfileFolderProblem(options) is { } problem)
        {
            Console.Error.WriteLine($"tanklanes: {problem}");
            return ExitCannotRun;
        }
        // A tank the table lacks is a mistake on the command line: one line and exit code 1, before anything starts.
        if (WaysIn.TankProblem(options.Tank) is { } tank)
        {
            Console.Error.WriteLine($"tanklanes: {tank}");
            return ExitError;
        }
        // A file the game would write at exit is checked before anything starts: no battle runs for nothing.
        foreach (var (path, option) in new[] { (options.Report, "--report"), (options.UiTree, "--ui-tree") })
        {
            if (path == null || OutputFile.Problem(path, option) is not { } bad) continue;
            Console.Error.WriteLine($"tanklanes: {bad}");
            return ExitCannotRun;
        }
        Log.OpenFile(UserFolders.StateFolder(), UserFolders.LogBaseName());
        LiteNetLogger.Install();
        try
        {
            return RunLogged(options, beforeStart);
        }
        catch (SettingException e)
        {
            Log.Error($"tanklanes: {e.Message}");
            return ExitCannotRun;
        }
        catch (Exception e)
        {
            Log.Error($"tanklanes: stopped by an unexpected error: {e}");
            return ExitError;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>Why the profile folder cannot be used (it is a file), or null.</summary>
    private static string? ProfileFolderProblem(GameOptions options)
    {
        var folder = UserFolders.ConfigFolder();
        if (!File.Exists(folder)) return null;
        var from = options.ProfileDir != null ? "--profile-dir"
            : !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TANKLANES_HOME")) ? "TANKLANES_HOME"
            : "XDG_CONFIG_HOME or HOME";
        return $"the profile folder {folder} (from {from}) is a file, not a folder; name a folder";
    }

    /// <summary>
    /// Writes the battle report (when --report asked for one) as the battle stands now; it is then not
    /// written again at exit. False when it could not be written.
    /// </summary>
    public static bool WriteReportNow() => WaysIn.Current?.WriteReport() ?? true;

    private static int RunLogged(GameOptions options, Action<GameRuntime>? beforeStart)
    {
        Settings settings;
        try
        {
            settings = Settings.Current;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DirectoryNotFoundException)
        {
            // Like any other unusable setting: the game cannot run as set up.
            Log.Error($"tanklanes: cannot read the settings: {e.Message}");
            return ExitCannotRun;
        }

        Log.SetFileLimit(settings.GetLong("log.maxBytes", LogFile.DefaultMaxBytes));
        // The window first: without a display the one line that says so is all the game prints.
        var platform = options.Headless ? OpenHeadless(settings) : OpenWindow(settings);
        if (platform == null) return ExitNoDisplay;

        var seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        Log.Info($"tanklanes {Version} starting: {(options.Headless ? "headless" : "window")}, seed {seed}, profile in {UserFolders.ConfigFolder()}, log {Log.FilePath ?? "(stderr only)"}");

        Console.CancelKeyPress += OnCancel;
        // A polite request to stop (SIGTERM from a service manager or `kill`, SIGINT) closes the game as
        // its window's close button does: the frame loop ends, the profile is saved, the log says so.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        try
        {
            using (platform)
            using (var rt = new GameRuntime(platform, seed))
            {
                rt.Time.fixedDeltaTime = RequiredSettings.Positive(settings, "game.fixedStep");
                rt.Time.targetFrameRate = RequiredSettings.Int(settings, "game.targetFrameRate", min: 0);
                // Without a window nothing is ever drawn: frames are not rendered and renderers skip their drawing-only
                // work, and so does the interface, unless its tree is to be written out at the end.
                if (platform.IsHeadless && options.UiTree == null) RenderSystem.Of(rt).drawsFrames = false;
                platform.SetTargetFrameRate(rt.Time.targetFrameRate);
                GameBootstrap.Register(rt);
                // "Quit" in the main menu ends the loop as the window's close button does.
                Game.UI.Menus.StartUI.quitGame = () => { quitRequested = true; stopRequested = true; };
                beforeStart?.Invoke(rt);
                try
                {
                    Start(rt, options);
                }
                catch (WayInException e)
                {
                    Log.Error($"tanklanes: {e.Message}");
                    return e.ExitCode;
                }
                var code = Loop(platform, rt, options);
                var reported = WaysIn.Current?.Finish() ?? true;
                // The window's close button (or Ctrl+C): the profile is written and the network stopped.
                if (closedByPlayer) GameBootstrap.Quit(rt);
                return reported ? code : ExitError;
            }
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    /// <summary>Starts the game as the options ask; later modes (a battle, hosting, joining) are cases here.</summary>
    public static void Start(GameRuntime rt, GameOptions options)
    {
        switch (options.Mode)
        {
            case StartMode.Menu:
                WaysIn.Watch(rt, options);
                rt.Scenes.LoadNow(options.UiGallery ? Game.UI.UIGallery.SceneName : GameBootstrap.SplashScene);
                break;
            case StartMode.Battle:
            case StartMode.Host:
            case StartMode.Join:
                WaysIn.Start(rt, options);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(options), options.Mode, "unknown start mode");
        }
    }

    private static int Loop(IPlatform platform, GameRuntime rt, GameOptions options)
    {
        // Made before the first frame: its drawing phase draws every frame in a window.
        RenderSystem.Of(rt);
        var frames = 0;
        var screenshotOk = true;
        while (true)
        {
            var dt = platform.BeginFrame();
            rt.Frame(dt);
            frames++;
            var timeUp = options.Seconds is { } s && rt.Time.unscaledTime >= s - 1e-4f;
            var stop = timeUp || platform.ShouldClose || stopRequested;
            if (stop && options.Screenshot != null) screenshotOk = SaveScreenshot(platform, options.Screenshot);
            platform.EndFrame();
            if (stop) closedByPlayer = platform.ShouldClose || interrupted || quitRequested;
            if (stop && signalled is { } signal) Log.Info($"tanklanes: {signal} received; closing as the window's close button does");
            if (stop) break;
        }
        if (options.UiTree != null && !UiTreeFile.Write(rt, options.UiTree)) screenshotOk = false;
        Log.Info($"tanklanes: exiting after {frames} frames, {rt.Time.unscaledTime:F2} s of game time, scene '{rt.Scenes.ActiveScene}'");
        return screenshotOk ? ExitOk : ExitError;
    }

    private static bool SaveScreenshot(IPlatform platform, string path)
    {
        if (platform.IsHeadless)
        {
            Log.Error($"screenshot: {path} not written: --headless draws no picture; run with a window (under Xvfb on a server)");
            return false;
        }
        return platform.Renderer.SaveScreenshot(path);
    }

    private static IPlatform OpenHeadless(Settings settings) =>
        new HeadlessPlatform(0.02f, settings.GetInt("window.width", 1334), settings.GetInt("window.height", 750));

    private static IPlatform? OpenWindow(Settings settings)
    {
        var options = new RaylibPlatformOptions
        {
            Width = settings.GetInt("window.width", 1334),
            Height = settings.GetInt("window.height", 750),
            Title = settings.GetString("window.title", "Tank Lanes"),
            TargetFrameRate = settings.GetInt("game.targetFrameRate", 60),
            Fullscreen = settings.GetBool("window.fullscreen", false),
            Icon = Game.Content.Art.Icon.GameIcon.Paint(64),
            FontPath = AssetPath(FontFile),
            PreloadTexts = ReadAsset("cfg/local.json") is { } texts ? new[] { texts } : Array.Empty<string>(),
        };
        NativeChatter.Route();
        try
        {
            return RaylibPlatform.Open(options);
        }
        catch (WindowUnavailableException e)
        {
            var message = $"tanklanes: cannot open a window: {e.Message}; run with --headless to play without one";
            Log.SetConsoleOutput(false);
            Log.Error(message);
            Log.SetConsoleOutput(true);
            Console.Error.WriteLine(message);
            return null;
        }
        finally
        {
            NativeChatter.Summarize();
        }
    }

    private static string? AssetPath(string relative)
    {
        try { return AssetFolder.PathOf(relative); }
        catch (Exception e) when (e is DirectoryNotFoundException or ArgumentException) { return null; }
    }

    private static string? ReadAsset(string relative)
    {
        var path = AssetPath(relative);
        try { return path != null && File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }

    private static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        signalled ??= "Ctrl+C";
        interrupted = true;
        stopRequested = true;
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        signalled ??= context.Signal.ToString();
        interrupted = true;
        stopRequested = true;
    }

    /// <summary>The signal that asked the game to stop (logged by the frame loop, not by the signal's thread).</summary>
    private static volatile string? signalled;

    private static string Version => Game.GameVersion.Current;
}
