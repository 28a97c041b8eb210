using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace TankLanes.Tests.Battle;

/// <summary>
/// Two game windows, each on its own virtual screen, play a battle reached only by pressing the screens'
/// controls: the lobby, "Create", the room seen and joined by the other, "Battle", the result and "Back" into
/// the lobby again; once over the LAN of 127.0.0.1 in a room that eight more players without windows fill,
/// once through a real relay process. Each game is steered
/// line by line (--stdin-script), every step waits for the game to say it is done, and pictures with their
/// interface trees are taken on the way.
/// </summary>
public class LobbyWindowTests
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(40);
    private const int RoomSize = 10;
    private readonly ITestOutputHelper output;

    public LobbyWindowTests(ITestOutputHelper output) { this.output = output; }

    [XvfbRunFact]
    public void two_windows_play_a_lan_battle_reached_by_clicks_and_come_back_to_the_lobby()
    {
        using var dir = new TempDir();
        var env = LoopbackLan.Env();
        using var host = new Window("host", dir, env);
        using var client = new Window("client", dir, env);
        var others = new List<GamePeer>();
        try
        {
            host.Do("press *pvpBtn");
            host.Do("press LobbyUI*createBtn");
            Assert.Contains("lobby: created a LAN room", host.Log);
            host.Do("await RoomUI*startBtn");

            client.Do("press *pvpBtn");
            client.Do("await LobbyUI*roomList*joinBtn");
            var lobby = client.Shot("lobby-with-room");
            Assert.Equal("1/10", lobby.Text("LobbyUI/roomList/Viewport/Content/RoomItem/countTxt"));
            Assert.Equal("Lv.1", lobby.Text("LobbyUI/roomList/Viewport/Content/RoomItem/lvlTxt"));
            client.Do("press LobbyUI*roomList*joinBtn");
            client.Do("await RoomUI*backBtn");

            // Eight more players join from the command line without windows: the room is full. They come three
            // at a time, as many as a host lets wait for their handshake at once.
            Assert.True(host.WaitForLine("is in slot 1 with"), "the second player never reached the host's room:\n" + host.Log);
            for (var n = 2; n < RoomSize; n++)
            {
                others.Add(new GamePeer("joiner" + n, new[] { "--headless", "--join", "127.0.0.1", "--seconds", "120", "--profile-dir", dir["joiner" + n] },
                    new Dictionary<string, string?>(env) { ["XDG_STATE_HOME"] = dir["joiner" + n + "-state"] }, GameProcess.TestGameDll));
                if ((n - 1) % 3 == 0 || n == RoomSize - 1)
                    Assert.True(host.WaitForLine($"is in slot {n} with"), $"the room did not fill to {n + 1}:\n" + host.Log);
            }
            var full = host.Shot("full-room");
            foreach (var n in Enumerable.Range(1, 10))
                Assert.Equal("127.0.0.1", full.Text($"RoomUI/slots/item{n}/playerName"));

            PlayFromTheRoom(host, client, "StartLAN_PVP", players: 10);
        }
        finally
        {
            output.WriteLine($"---- host ----\n{host.Log}\n---- client ----\n{client.Log}");
            foreach (var o in others) o.Dispose();
        }
    }

    [XvfbRunFact]
    public void two_windows_play_a_battle_through_a_relay_reached_by_clicks_and_come_back_to_the_lobby()
    {
        using var dir = new TempDir();
        var key = new Dictionary<string, string?> { ["TANKLANES_RELAY_AUTHKEY"] = "window-lobby-key", ["TANKLANES_RELAY_HEARTBEATINTERVAL"] = "0.5" };
        // The relay as its README starts it: its own program, a port and the address it listens on.
        using var relay = new GamePeer("relay", new[] { "--port", "0", "--bind", "127.0.0.1" }, key, GameProcess.RelayDll);
        Assert.True(relay.WaitForLine("relay: listening on 127.0.0.1:", Step), "the relay did not start:\n" + relay.Log);
        var port = Regex.Match(relay.Log, @"listening on 127\.0\.0\.1:(\d+)").Groups[1].Value;
        var env = LoopbackLan.Env();
        foreach (var (k, v) in key) env[k] = v;
        env["TANKLANES_RELAY_ADDRESS"] = "127.0.0.1";
        env["TANKLANES_RELAY_PORT"] = port;

        using var host = new Window("host", dir, env);
        using var client = new Window("client", dir, env);
        try
        {
            host.Do("press *pvpBtn");
            host.Do("press LobbyUI*tab2");
            Assert.True(host.WaitForLine("lobby: the relay lists 0 open rooms"), "the host's lobby got no list from the relay:\n" + host.Log);
            host.Do("press LobbyUI*createBtn");
            Assert.True(host.WaitForLine("relay: hosting room "), "the relay opened no room:\n" + host.Log);
            var room = Regex.Match(host.Log, @"relay: hosting room ([A-Z0-9]+)").Groups[1].Value;
            host.Do("await RoomUI*startBtn");
            // The host reads the id out to friends from its room window, from the moment the relay named the room.
            var hostRoom = host.Shot("relay-room-host");
            Assert.Equal("Room ID: " + room, hostRoom.Text("RoomUI/roomIdTxt"));

            client.Do("press *pvpBtn");
            client.Do("press LobbyUI*tab2");
            client.Do("await LobbyUI*netroomList*joinBtn");
            var lobby = client.Shot("lobby-with-relay-room");
            Assert.Equal(room, lobby.Text("LobbyUI/netroomList/Viewport/Content/RoomItem/roomTxt"));
            Assert.Equal("1/10", lobby.Text("LobbyUI/netroomList/Viewport/Content/RoomItem/countTxt"));
            client.Do("press LobbyUI*netroomList*joinBtn");
            client.Do("await RoomUI*backBtn");

            PlayFromTheRoom(host, client, "StartNetPVP");
        }
        finally
        {
            output.WriteLine($"---- relay ----\n{relay.Log}\n---- host ----\n{host.Log}\n---- client ----\n{client.Log}");
        }
    }

    /// <summary>Both are in the room: both places filled, "Battle", the red keep falls, each sees its result, "Back", the lobby.</summary>
    private static void PlayFromTheRoom(Window host, Window client, string analyticsEvent, int players = 2)
    {
        Assert.True(host.WaitForLine("is in slot 1 with"), "the second player never reached the host's room:\n" + host.Log);
        foreach (var w in new[] { host, client })
        {
            var room = w.Shot("room-" + w.Name);
            foreach (var slot in Enumerable.Range(1, players))
                Assert.Equal("127.0.0.1", room.Text($"RoomUI/slots/item{slot}/playerName"));
            if (players < RoomSize) Assert.False(room.Shown($"RoomUI/slots/item{players + 1}/showImg"), "an open place shows a tank");
        }
        host.Do("press RoomUI*startBtn");
        // Every player's tank is in (a death before a peer is ready would never reach it).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Regex.Matches(host.Log, "enters the battle with").Count < players && clock.Elapsed < Step) Thread.Sleep(20);
        Assert.True(Regex.Matches(host.Log, "enters the battle with").Count >= players, "not every player's tank entered the battle:\n" + host.Log);
        Assert.Contains("enters the battle with tank1 on the red side", host.Log);
        Assert.True(client.WaitForLine("scene 'BattleScene' loading"), "the second game never went into the battle:\n" + client.Log);
        client.Do("await-battle");
        host.Do("keep-falls");

        // The host's side knocked the red keep down: a victory there, a defeat for the red player.
        foreach (var (w, sprite) in new[] { (host, "pic_shengli"), (client, "pic_shibai") })
        {
            w.Do("await ResultUI*exitBtn");
            var result = w.Shot("result-" + w.Name);
            Assert.Equal(sprite, result.Sprite("ResultUI/resultImg"));
            Assert.Equal("Back", result.Text("ResultUI/exitBtn/btnTxt"));
        }
        client.Do("press ResultUI*exitBtn");
        host.Do("press ResultUI*exitBtn");
        foreach (var w in new[] { host, client })
        {
            w.Do("await LobbyUI*createBtn");
            var back = w.Shot("lobby-after-" + w.Name);
            Assert.True(back.Shown("LobbyUI"), $"{w.Name} is not in the lobby after the result");
            Assert.False(back.Shown("ResultUI"), $"{w.Name} still shows the result");
            Assert.Contains("battle: result paid", w.Log);
        }
        Assert.Contains(File.ReadAllLines(host.Analytics), l => l.Contains($"\"event\":\"{analyticsEvent}\"") && l.Contains($"\"players\":{players}"));
        foreach (var w in new[] { host, client }) w.Quit();
    }

    /// <summary>One game in a window on its own virtual screen, with its own profile and state folders, steered line by line.</summary>
    private sealed class Window : IDisposable
    {
        private readonly TempDir dir;
        private readonly GamePeer peer;
        private int done;

        public Window(string name, TempDir dir, Dictionary<string, string?> env)
        {
            this.dir = dir;
            Name = name;
            var own = new Dictionary<string, string?>(env)
            {
                ["XDG_STATE_HOME"] = dir[name + "-state"],
                ["XDG_CONFIG_HOME"] = dir[name + "-config"],
                ["TANKLANES_GAME_LOCALE"] = "en",
            };
            var wrapper = new[] { XvfbRunFactAttribute.Path!, "-a", "-s", "-screen 0 1334x750x24" };
            peer = new GamePeer(name, new[] { "--stdin-script", "--seconds", "150", "--profile-dir", dir[name] }, own, GameProcess.TestGameDll, wrapper, keepInput: true);
        }

        public string Name { get; }
        public string Log => peer.Log;
        public string Analytics => Path.Combine(dir[Name + "-state"], "tanklanes", "analytics.jsonl");

        public bool WaitForLine(string text) => peer.WaitForLine(text, Step);

        /// <summary>One script line, done within the bound, and (for a press or a wait) not given up.</summary>
        public void Do(string line)
        {
            done++;
            peer.Send(line);
            Assert.True(peer.WaitForLine($"test: done #{done}: ", Step), $"{Name}: '{line}' was not done:\n{Log}");
            Assert.DoesNotContain($"test: gave up #{done}:", Log);
        }

        /// <summary>The window's picture and its interface tree, taken now (kept in TANKLANES_TEST_PICTURES when that names a folder).</summary>
        public Tree Shot(string name)
        {
            var png = dir[name + ".png"];
            Do("shot " + png);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(png) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            var picture = PngImage.Read(png);
            Assert.Equal((1334, 750), (picture.Width, picture.Height));
            if (Environment.GetEnvironmentVariable("TANKLANES_TEST_PICTURES") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(png, Path.Combine(keep, name + ".png"), overwrite: true);
            }
            return new Tree(File.ReadAllText(png + ".json"));
        }

        public void Quit()
        {
            Do("quit");
            Assert.True(peer.WaitForExit(Step, out var code) && code == 0, $"{Name} did not end cleanly:\n{Log}");
        }

        public void Dispose() => peer.Dispose();
    }

    /// <summary>An interface tree as --ui-tree writes it: the shown objects by path.</summary>
    private sealed class Tree
    {
        private readonly Dictionary<string, JsonElement> nodes = new();

        public Tree(string json)
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var n in doc.RootElement.GetProperty("nodes").EnumerateArray())
                nodes.TryAdd(n.GetProperty("path").GetString()!, n.Clone());
        }

        public bool Shown(string path) => nodes.TryGetValue(path, out var n) && n.GetProperty("visible").GetBoolean();

        public string? Text(string path)
        {
            Assert.True(Shown(path), $"{path} is not shown");
            return nodes[path].TryGetProperty("text", out var t) ? t.GetString() : null;
        }

        public string? Sprite(string path)
        {
            Assert.True(Shown(path), $"{path} is not shown");
            return nodes[path].TryGetProperty("sprite", out var s) ? s.GetString() : null;
        }
    }
}
