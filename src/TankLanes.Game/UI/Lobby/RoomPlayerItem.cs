using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Data;
using TankLanes.Game.Net;

namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// One of the room's ten places: empty, or a player with the picture, class, tier numeral and name of its
/// tank and its address as the player's name; an arrow marks this device's own place. The red side's places
/// have a red plate.
/// </summary>
public sealed class RoomPlayerItem : Component
{
    public const string RedPlate = "pic_hong";

    /// <summary>Tier numerals of levels 0 to 8.</summary>
    public static readonly IReadOnlyList<string> Numerals = new[] { "0", "I", "II", "III", "IV", "V", "VI", "VII", "VIII" };

    /// <summary>The room player shown, or none.</summary>
    public MyRoomPlayer? roomPlayer;
    /// <summary>0 empty, 1 a player.</summary>
    public int state;
    /// <summary>The place belongs to the red side.</summary>
    public bool isRed;

    public void Init(int type, MyRoomPlayer? player)
    {
        state = type;
        roomPlayer = player;
        var show = Image("showImg");
        var typeIcon = Image("typeIcon");
        var arrow = transform.Find("arrowIcon")?.gameObject;
        SetText("levelTxt", "");
        SetText("playerName", "");
        if (typeIcon != null)
        {
            typeIcon.sprite = null;
            typeIcon.enabled = false;
        }

        transform.Find("emptyTxt")?.gameObject.SetActive(type != 1 || player == null);
        var own = type == 1 && player != null && player.IsAlive && player.isLocalPlayer;
        arrow?.SetActive(own);
        if (own) SceneLogic.roleEnemy = isRed;

        if (type != 1 || player == null)
        {
            if (show != null)
            {
                show.sprite = null;
                show.enabled = false;
            }
            SetText("tankName", "");
            return;
        }

        var ui = UIManager.instance;
        var row = DataManager.instance.FindTank(player.tankID);
        if (show != null)
        {
            show.sprite = row != null ? ui.GetSubImage(UIManager.IconSheet, row.src) : null;
            show.enabled = show.sprite != null;
        }
        if (typeIcon != null && row != null)
        {
            typeIcon.sprite = ui.GetSubImage(UIManager.UiSheet, "typeIcon" + row.type.ToString(System.Globalization.CultureInfo.InvariantCulture));
            typeIcon.enabled = typeIcon.sprite != null;
        }
        // A tank this game does not know is shown by its id, plainly.
        SetText("tankName", row != null ? DataManager.instance.GetLanguage(row.name) : RoomItem.Clip(player.tankID, 16));
        SetText("levelTxt", row != null ? Numeral(row.level) : "");
        SetText("playerName", RoomItem.Clip(player.url, 40));
    }

    /// <summary>The tier numeral of a level; a level outside 0..8 as its plain number.</summary>
    public static string Numeral(int level) =>
        level >= 0 && level < Numerals.Count ? Numerals[level] : level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Image? Image(string child) => transform.Find(child)?.gameObject.GetComponent<Image>();

    private void SetText(string child, string value)
    {
        if (transform.Find(child)?.gameObject.GetComponent<Text>() is { } t) t.text = value;
    }
}
