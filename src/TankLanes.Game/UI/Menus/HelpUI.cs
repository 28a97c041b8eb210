/*
 * Fills the help window with translated text and returns to the main menu from it. HelpUILayout
 * builds the objects from the two tables here and adds this component; Start then finds those
 * objects by path and writes their texts. The tables and child names are therefore shared between
 * both classes and must change together. A path that finds nothing is skipped silently, so a
 * renamed child shows up only as a blank or unchanged text.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// The help window "HelpUI": how a battle is won, the four kinds of ammunition and the seven skills with
/// their icons and cool-downs, on one scrolling panel; its back button returns to the main menu.
/// </summary>
public sealed class HelpUI : Component
{
    public const string WindowName = "HelpUI";
    /// <summary>
    /// Relative to the canvas that carries this component, because the layout hangs the scroll list
    /// on the canvas and not on the window's frame.
    /// </summary>
    public const string PanelPath = "Scroll View/Viewport/Content/panel";
    /// <summary>
    /// The English sentence is itself the key given to GetLanguage, so rewording it also changes
    /// which entry is looked up. The same holds for the names and descriptions in the tables below.
    /// </summary>
    public const string GameplayText = "In the game, players will be divided into two camps. You need to fight side by side with your teammates and destroy the enemy's fortress to win.";

    /// <summary>Ammunition children, their description keys and their shell icons.</summary>
    public static readonly (string child, string desc, string icon)[] Ammunition =
    {
        ("APHE", "Armor Piercing High Explosive: Deals half damage when hitting an enemy and immobilizes the enemy for 4 seconds", "icon_pao02"),
        ("HEAT", "High Explosive Anti Tank: When hitting the enemy, it will cause full damage and be unable to move and attack within 3 seconds", "icon_pao03"),
        ("APCR", "Armor Piercing Composit Rigid: when hitting the enemy, it will cause double damage", "icon_pao04"),
        ("HE", "High Explosive: The artillery adopts indirect shooting mode, and the shells can cause range damage", "icon_pao01"),
    };

    /// <summary>The skill rows "skill0" to "skill6": name key, sprite, description key, the cool-down the help states.</summary>
    public static readonly (string name, string sprite, string desc, int cd)[] Skills =
    {
        ("Additional Armor", "skill_hujia", "Armor increased by 50%, ricochet increased by 10%, movement speed halved; lasts 8 seconds", 20),
        ("Artillery Support", "skill_huoli", "Call for artillery support to cover the area where the target is located", 28),
        ("Full Speed", "skill_tisu", "The engine reaches the limit power, and the speed is increased by 50%, lasting for 5 seconds", 12),
        ("Lay Mine", "skill_bulei", "Lay mines, which will explode automatically when the enemy passes by, causing high damage", 18),
        ("Quick Reload", "skill_zhuangtian", "Greatly increases reload speed for 20 seconds", 30),
        ("Repair", "skill_weixiu", "Repair the tank to restore HP. You can't move when repairing, and it will be interrupted by attacks", 18),
        ("Rocket", "skill_feidan", "Launch a rocket at the enemy, the rocket has a tracking function", 20),
    };

    protected override void Start()
    {
        // DataManager and UIManager must both exist by now. Texts are read once, here.
        var data = DataManager.instance;
        SetText("titleTxt", data.GetLanguage("Help"));
        if (transform.Find("backBtn")?.gameObject.GetComponent<Button>() is { } back) back.onClick.AddListener(OnBack);
        SetText(PanelPath + "/titleTxt1", data.GetLanguage("Gameplay"));
        SetText(PanelPath + "/titleTxt2", data.GetLanguage("Type of Ammunition"));
        SetText(PanelPath + "/titleTxt3", data.GetLanguage("Skill Description"));
        SetText(PanelPath + "/descTxt1", data.GetLanguage(GameplayText));
        // The icon is left out because the layout has already set it; only the description is
        // still empty.
        foreach (var (child, desc, _) in Ammunition) SetText(PanelPath + "/" + child + "/descTxt", data.GetLanguage(desc));
        var ui = UIManager.instance;
        for (var i = 0; i < Skills.Length; i++)
        {
            var row = PanelPath + "/skill" + i;
            if (transform.Find(row + "/icon")?.gameObject.GetComponent<Image>() is { } icon) icon.sprite = ui.GetSubImage(UIManager.UiSheet, Skills[i].sprite);
            SetText(row + "/nameTxt", data.GetLanguage(Skills[i].name));
            SetText(row + "/descTxt", data.GetLanguage(Skills[i].desc));
            SetText(row + "/cdTxt", "CD: " + Skills[i].cd + "s");
        }
    }

    public void OnBack()
    {
        // Hides this window before showing the start window, so the two are not up together. If no
        // start window is found, this one still closes.
        var ui = UIManager.instance;
        ui.PlayClose();
        gameObject.SetActive(false);
        ui.GetWindow(StartUI.WindowName)?.SetActive(true);
    }

    private void SetText(string path, string text)
    {
        // Accepts a missing child or one without a Text, and leaves the window as it is.
        if (transform.Find(path)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }
}
