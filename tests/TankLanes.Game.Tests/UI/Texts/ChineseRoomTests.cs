using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.UI.Lobby;
using TankLanes.Game.UI.Lobby;
using Xunit;

namespace TankLanes.Game.Tests.UI.Texts;

/// <summary>
/// The multiplayer screens with a real host on the loopback, in every shipped language: the room as its
/// host sees it (the start, AI and team controls, the room's players), and the lobby's refusals of a room
/// of another level. Each lays out, and in Chinese shows no English.
/// </summary>
[Collection("battle")]
public sealed class ChineseRoomTests
{
    public static TheoryData<string> Locales() => new(ChineseMenuTests.Shipped);

    [Theory]
    [MemberData(nameof(Locales))]
    public void the_hosts_room_lays_out_and_reads_in_its_language(string locale)
    {
        using var scope = new LocaleScope(locale);
        using var d = new LobbyDevice();
        Assert.Equal(locale, DataManager.instance.CurrentLocale);
        d.OpenLobby();
        Assert.True(UIQuery.Press(UIQuery.FirstControl(d.rt, "LobbyUI*createBtn")!));
        d.Step(3);
        Assert.True(d.Window(RoomUI.WindowName).activeSelf);
        var problems = ChineseMenuTests.Problems(d.rt, locale);
        // The host's switches: the team layout and the AI fill.
        Assert.True(UIQuery.Click(d.rt, "RoomUI/teamToggle"));
        Assert.True(UIQuery.Click(d.rt, "RoomUI/fillBtn"));
        d.Step(60);
        problems.AddRange(ChineseMenuTests.Problems(d.rt, locale));
        Assert.True(problems.Count == 0, $"in {locale}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void a_room_of_another_level_is_refused_in_its_language(string locale)
    {
        using var scope = new LocaleScope(locale);
        using var d = new LobbyDevice();
        d.OpenLobby();
        var list = UIQuery.Find(d.rt, "LobbyUI/roomList/Viewport/Content")!.transform;
        var problems = new List<string>();
        // A tier I tank before a tier 9 room, a tier VIII tank before a tier 1 room.
        foreach (var level in new[] { 9, 1 })
        {
            DataManager.instance.curGarage = new GarageData(level == 9 ? "tank1" : "tank10");
            try
            {
                var item = d.rt.Templates.Instantiate(RoomItem.Template, parent: list)!.GetComponent<RoomItem>()!;
                item.init(new DiscoveryResponse { serverId = level, roomName = "127.0.0.1", level = level, totalPlayers = 10 }, GameVersion.Current);
                d.Step(2);
                item.OnButtonClick();
                Assert.True(TankLanes.Game.UI.BubbleMessage.lastMsg != "", $"no refusal of a room at level {level}");
                d.Step(2);
                problems.AddRange(ChineseMenuTests.Problems(d.rt, locale));
                d.Step(120);
            }
            finally { DataManager.instance.curGarage = null; }
        }
        Assert.True(problems.Count == 0, $"in {locale}:\n" + string.Join("\n", problems.Distinct()));
    }
}
