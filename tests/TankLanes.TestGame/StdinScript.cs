using System.Collections.Concurrent;
using System.Diagnostics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Net;

namespace TankLanes.TestGame;

/// <summary>
/// --stdin-script: a test steers the game one line at a time on standard input, each line acted on in a
/// frame of the game, one after another, and ended by the log line "test: done #N" (N counts the lines from 1):
/// <list type="bullet">
/// <item>"press PATTERN": waits (at most <see cref="PressPatience"/> of wall time) until a shown, usable control
/// matches PATTERN as with --press, and presses it; "test: gave up #N" when none came.</item>
/// <item>"await PATTERN": the same wait, without the press (a list entry that is to appear).</item>
/// <item>"shot FILE": the window's picture to FILE (a PNG) and the interface tree beside it (FILE.json).</item>
/// <item>"keep-falls": on the host, the red side's keep is destroyed, as a shell would, so the battle ends
/// (waiting, with the same patience, for a battle with a standing red keep).</item>
/// <item>"await-battle": waits (with the same patience) until this game drives its own tank and knows both keeps,
/// so that what the host does next in the battle reaches it.</item>
/// <item>"quit": the game ends after this frame, as at the end of --seconds.</item>
/// </list>
/// A test that waits for each line's "done" needs no guess of how long a window takes to start or a room to appear.
/// </summary>
internal sealed class StdinScript
{
    public static readonly TimeSpan PressPatience = TimeSpan.FromSeconds(30);

    private readonly GameRuntime rt;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly Stopwatch waiting = new();
    private int number;
    private object? seen;

    public StdinScript(GameRuntime rt)
    {
        this.rt = rt;
        rt.FrameEnded += OnFrameEnded;
        var reader = new Thread(Read) { IsBackground = true, Name = "stdin script" };
        reader.Start();
    }

    private void Read()
    {
        try
        {
            while (Console.In.ReadLine() is { } line)
                if (line.Trim().Length > 0) lines.Enqueue(line.Trim());
        }
        catch (IOException) { }
    }

    private void OnFrameEnded()
    {
        // One line a frame at most: a press done in this frame shows its window before the next line looks.
        if (!lines.TryPeek(out var line)) return;
        var space = line.IndexOf(' ');
        var verb = space < 0 ? line : line[..space];
        var arg = space < 0 ? "" : line[(space + 1)..].Trim();
        bool finished;
        try
        {
            finished = verb switch
            {
                "press" => Press(arg, press: true),
                "await" => Press(arg, press: false),
                "quit" => Quit(),
                "shot" => Shot(arg),
                "keep-falls" => KeepFalls(line),
                "await-battle" => AwaitBattle(line),
                _ => Unknown(line),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"test: '{line}' failed: {e.Message}");
            finished = true;
        }
        if (!finished) return;
        lines.TryDequeue(out _);
        waiting.Reset();
        number++;
        Log.Info($"test: done #{number}: {line}");
    }

    private static bool Quit()
    {
        GameHost.RequestStop();
        return true;
    }

    private bool Press(string pattern, bool press)
    {
        if (!waiting.IsRunning) waiting.Start();
        var control = UIQuery.FirstControl(rt, pattern);
        if (control == null)
        {
            if (waiting.Elapsed < PressPatience) return false;
            Log.Warn($"test: gave up #{number + 1}: no shown, usable control matched '{pattern}' within {PressPatience.TotalSeconds:F0} s");
            return true;
        }
        // A window shown in this frame starts (and wires its buttons) in the next: the control must have been
        // there one frame already, or the press would reach a button with nothing behind it yet.
        if (!ReferenceEquals(control, seen))
        {
            seen = control;
            return false;
        }
        seen = null;
        var path = UIQuery.PathOf(control.gameObject);
        if (!press)
        {
            Log.Info($"test: {path} is shown at {rt.Time.unscaledTime:F2} s");
            return true;
        }
        var done = UIQuery.Press(control);
        Log.Info($"test: pressed {path} at {rt.Time.unscaledTime:F2} s{(done ? "" : " (it did not act)")}");
        return true;
    }

    private bool Shot(string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"'{file}' is not a .png file");
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full + ".json", UITreeWriter.Write(rt));
        if (!rt.Platform.Renderer.SaveScreenshot(full)) Log.Error($"test: no picture for {full} (a headless game draws none)");
        return true;
    }

    private bool KeepFalls(string line)
    {
        if (!waiting.IsRunning) waiting.Start();
        var server = MyRoomManager.instance?.server;
        if (server is { active: true })
            foreach (var identity in server.spawned.Values)
            {
                var keep = identity.GetComponent<Tank>();
                if (keep == null || keep.category != Tank.CATEGORY_FORTRESS || !keep.isEnemy || keep.isDead) continue;
                keep.Hurt(keep.curHp * 10f + keep.armor + 1000f, null, false);
                Log.Info($"test: the red side's keep {keep.id} was knocked down (dead {keep.isDead})");
                return true;
            }
        // The battle may still be building: its keeps come a few frames after the scene.
        if (waiting.Elapsed < PressPatience) return false;
        Log.Warn($"test: gave up #{number + 1}: '{line}': this game hosts no battle with a standing red keep");
        return true;
    }

    private bool AwaitBattle(string line)
    {
        if (!waiting.IsRunning) waiting.Start();
        var manager = MyRoomManager.instance;
        var objects = manager?.server is { active: true } server ? server.spawned.Values : manager?.client?.spawned.Values;
        var keeps = objects?.Count(o => o.GetComponent<Tank>() is { category: Tank.CATEGORY_FORTRESS, isDead: false }) ?? 0;
        if (SceneLogic.role is { IsAlive: true } && keeps == 2)
        {
            Log.Info($"test: in the battle with {SceneLogic.role.id} at {rt.Time.unscaledTime:F2} s");
            return true;
        }
        if (waiting.Elapsed < PressPatience) return false;
        Log.Warn($"test: gave up #{number + 1}: '{line}': no own tank and two keeps (keeps {keeps})");
        return true;
    }

    private static bool Unknown(string line)
    {
        Log.Warn($"test: unknown script line '{line}'");
        return true;
    }
}
