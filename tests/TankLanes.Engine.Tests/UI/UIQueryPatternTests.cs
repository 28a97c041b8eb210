/*
 * Checks how outside code finds, presses and inspects controls. PathMatches is tested on plain
 * strings; FirstControl uses such patterns on a live canvas, and its result goes on to Press. The
 * last test reads the JSON from UITreeWriter and looks nodes up by their path. Paths begin with
 * the canvas name, "Screen" in these tests.
 */
using System.Numerics;
using System.Text.Json;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Engine.Tests.UI;

/// <summary>Driving screens from outside: controls found by name patterns, and what the interface tree tells about looks.</summary>
public class UIQueryPatternTests
{
    /// <summary>
    /// The pattern has to cover the whole path, from its first character to its last.
    /// "LobbyUI/roomList*joinBtn" fails on "LobbyUI/netroomList/..." because the text before the
    /// star must stand at the very start, and "StartUI/startBtn" does not reach the child
    /// "/btnTxt". A star may also take nothing, so "a*b*c" fits "abc"; "acb" fails because no c
    /// follows its b.
    /// </summary>
    [Theory]
    [InlineData("*pvpBtn", "StartUI/pvpPanel/pvpBtn", true)]
    [InlineData("LobbyUI*roomList*joinBtn", "LobbyUI/roomList/Viewport/Content/RoomItem/joinBtn", true)]
    [InlineData("LobbyUI*roomList*joinBtn", "LobbyUI/netroomList/Viewport/Content/RoomItem/joinBtn", true)] // "*" takes "/net" too
    [InlineData("LobbyUI/roomList*joinBtn", "LobbyUI/netroomList/Viewport/Content/RoomItem/joinBtn", false)]
    [InlineData("LobbyUI*joinBtn", "RoomUI/joinBtn", false)]
    [InlineData("StartUI/startBtn", "StartUI/startBtn", true)]
    [InlineData("StartUI/startBtn", "StartUI/startBtn/btnTxt", false)]
    [InlineData("*", "", true)]
    [InlineData("**a**", "a", true)]
    [InlineData("a*b*c", "abc", true)]
    [InlineData("a*b*c", "acb", false)]
    [InlineData("*x", "y", false)]
    [InlineData("", "a", false)]
    public void a_star_stands_for_any_run_of_characters_slashes_included(string pattern, string path, bool matches) =>
        Assert.Equal(matches, UIQuery.PathMatches(pattern, path));

    [Fact]
    public void the_first_shown_usable_control_in_tree_order_is_the_one_pressed()
    {
        using var f = new UIFixture();
        var pressed = new List<string>();
        var hidden = f.Button("hiddenBtn", new Vector2(0, 0), new Vector2(80, 40), () => pressed.Add("hidden"));
        hidden.gameObject.SetActive(false);
        var locked = f.Button("lockedBtn", new Vector2(0, 50), new Vector2(80, 40), () => pressed.Add("locked"));
        locked.interactable = false;
        f.Button("firstBtn", new Vector2(0, 100), new Vector2(80, 40), () => pressed.Add("first"));
        f.Button("secondBtn", new Vector2(0, 150), new Vector2(80, 40), () => pressed.Add("second"));
        f.Frame();

        var found = UIQuery.FirstControl(f.Runtime, "Screen/*Btn");
        Assert.Equal("Screen/firstBtn", UIQuery.PathOf(found!.gameObject));
        Assert.True(UIQuery.Press(found));
        Assert.Null(UIQuery.FirstControl(f.Runtime, "*nothingBtn"));
        // One entry proves that Press ran the found control's handler and that the search itself
        // pressed nothing.
        Assert.Equal(new[] { "first" }, pressed);
    }

    [Fact]
    public void the_interface_tree_gives_every_text_and_image_its_colour_and_every_image_its_sprite_and_grey_look()
    {
        using var f = new UIFixture();
        var sprite = UIFixture.SpriteOf("icon_huisexiao", 8, 8);
        var img = f.Image("joinImg", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        img.sprite = sprite;
        img.color = new Color(1, 0, 0, 1);
        img.gray = true;
        var plain = f.Image("plainImg", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(40, 40));
        var text = f.Rect("lvlTxt", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(100, 30)).gameObject.AddComponent<Text>();
        text.text = "Lv.3";
        text.color = new Color(0, 1, 0, 0.5f);
        f.Frame();

        using var doc = JsonDocument.Parse(UITreeWriter.Write(f.Runtime));
        // ToDictionary throws on a repeated key, so node paths must be unique here. Clone makes
        // each element independent of the document's lifetime.
        var nodes = doc.RootElement.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!, n => n.Clone());
        var j = nodes["Screen/joinImg"];
        Assert.Equal("icon_huisexiao", j.GetProperty("sprite").GetString());
        Assert.True(j.GetProperty("gray").GetBoolean());
        // Colours are written as red, green, blue, alpha. The test uses 0, 0.5 and 1, which
        // floating point holds exactly, so no tolerance is needed.
        Assert.Equal(new[] { 1.0, 0, 0, 1 }, j.GetProperty("color").EnumerateArray().Select(c => c.GetDouble()));
        // An image without a sprite still has the key, with a null value, while a text has no such
        // key at all. Readers of the tree can tell the two apart by that.
        Assert.Equal(JsonValueKind.Null, nodes["Screen/plainImg"].GetProperty("sprite").ValueKind);
        Assert.False(nodes["Screen/plainImg"].GetProperty("gray").GetBoolean());
        var t = nodes["Screen/lvlTxt"];
        Assert.Equal(new[] { 0, 1.0, 0, 0.5 }, t.GetProperty("color").EnumerateArray().Select(c => c.GetDouble()));
        Assert.False(t.TryGetProperty("sprite", out _));
        _ = plain;
    }
}
