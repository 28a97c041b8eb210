/*
 * Lays out the upgrade window in code and returns it switched off, with UpgradeUI added last, once
 * the children it looks up exist. Child names are the contract with UpgradeUI and UpgradeButton,
 * which find their parts by path, for example "slots/upgradeBtn4" or "InfoPanel/hpValue". The stat
 * rows are generated from UpgradeUI.StatRows, so panel and window share one list of names.
 * Pictures come from ProgressArt, UISkin or the UI sheet, some with a fallback. BackButton and
 * Band are internal so that other screens can use them; the upgrade dialog's template uses Band.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.UI.Economy;
using TankLanes.Game.UI.Skin;
using static TankLanes.Game.UI.ScreenParts;

namespace TankLanes.Game.UI.Upgrade;

/// <summary>
/// Builds the hidden window "UpgradeUI" of the menu scene: the title and the way back along the top, the
/// blueprint on the left, the stat panel on the right, and along the bottom the four slot buttons and the
/// ammunition button (with its menu "popMenu" opening above it), all under "slots", which also takes
/// the dialogs so that they cover the whole window.
/// </summary>
public static class UpgradeUILayout
{
    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, UpgradeUI.WindowName, 5);
        Menus.MenuChrome.Backdrop(canvas);

        UIKit.Label(canvas, "titleTxt", "Upgrade", UISkin.TitleSize + 4, UISkin.Gold, new Vector2(0, -44), new Vector2(600, 56), anchor: new Vector2(0.5f, 1));
        BackButton(canvas);

        // The frame is 28 wider and 25 higher than the picture placed at the same centre, which
        // leaves a border round the blueprint.
        var frame = UIKit.Panel(canvas, "showFrame", new Vector2(-300, 58), new Vector2(628, 400));
        frame.raycastTarget = false;
        var show = UIBuild.Child<RawImage>(canvas, "showImg", UIKit.Centre, new Vector2(-300, 58), new Vector2(600, 375));
        show.raycastTarget = false;

        InfoPanel(canvas);

        var slots = UIBuild.Child(canvas, "slots");
        // UpgradeButton opens its dialog under its own parent, which is this object, so its size
        // decides the area the dialog can stretch over.
        slots.Stretch();
        // The centres run -440, -220, 0, 220 and then 450: the extra 10 sets the ammunition button
        // slightly apart from the slots.
        for (var i = 0; i < UpgradeUI.ButtonCount; i++) SlotButton(slots, i, new Vector2(-440 + i * 220 + (i == 4 ? 10 : 0), -266));
        // Must repeat the ammunition button's position from the loop (450, -266), or the list
        // would open away from its button.
        Menu(slots, new Vector2(-440 + 4 * 220 + 10, -266));

        MoneyBar.Build(canvas, new Vector2(-24, -16));
        canvas.gameObject.AddComponent<UpgradeUI>();
        // Hidden until something activates it, and that activation triggers the redraw in
        // OnEnable.
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>The way back to the main menu, top left: an arrow and "Back".</summary>
    internal static void BackButton(Component canvas)
    {
        var back = UIKit.Button(canvas, "backBtn", Loc("Back"), new Vector2(96, -44), new Vector2(160, 60), anchor: new Vector2(0, 1));
        var arrow = UIKit.Skinned(back, "arrow", UISkin.ArrowDown, ImageType.Simple, new Vector2(-52, 0), new Vector2(26, 26));
        // A quarter turn clockwise makes the downward arrow point left.
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        arrow.raycastTarget = false;
        // Shifts the caption right so that it clears the arrow at -52.
        back.transform.Find("btnTxt")!.localPosition = new Vector3(14, 0, 0);
    }

    private static void InfoPanel(Component canvas)
    {
        var size = new Vector2(500, 400);
        var panel = UIKit.Panel(canvas, "InfoPanel", new Vector2(340, 58), size);
        var band = Band(panel, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 24, 64));
        band.raycastTarget = false;
        var type = UIKit.Skinned(panel, "typeIcon", UISkin.Shade, ImageType.Simple, new Vector2(-size.X / 2 + 52, size.Y / 2 - 40), new Vector2(44, 44));
        // White leaves the picture's own colours untinted, since UpgradeUI later puts the tank's
        // type icon here in place of the skin's shade.
        type.color = Color.white;
        type.preserveAspect = true;
        UIKit.Label(panel, "nameTxt", "", UISkin.TitleSize - 4, UISkin.Gold, new Vector2(20, size.Y / 2 - 40), new Vector2(size.X - 140, 50), TextAnchor.MiddleLeft);
        for (var i = 0; i < UpgradeUI.StatRows.Length; i++)
        {
            var (label, value, add) = UpgradeUI.StatRows[i];
            // Rows start below the title band and step down by 48: for height 400 they lie at 94,
            // 46, -2, -50, -98 and -146. Each is 42 high, which leaves gaps of 6 and keeps the
            // last inside the panel. A seventh would reach -194 and cross the bottom edge.
            var y = size.Y / 2 - 106 - i * 48;
            var row = UIKit.Skinned(panel, "row" + i, ProgressArt.StatRow, ImageType.Sliced, new Vector2(0, y), new Vector2(size.X - 40, 42));
            // If ProgressArt has no picture, the sprite already set by Skinned stays.
            row.sprite = ProgressArt.Get(canvas.runtime, ProgressArt.StatRow) ?? row.sprite;
            row.raycastTarget = false;
            var icon = UIBuild.Child<Image>(panel, "icon" + i, UIKit.Centre, new Vector2(-size.X / 2 + 48, y), new Vector2(34, 34));
            // Row i shows slot i, so the icons, like the names, depend on StatRows keeping the
            // slot order.
            icon.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, UpgradeTables.SlotSprites[i]);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            UIKit.Label(panel, label, UpgradeTables.SlotNames[i], UISkin.BodySize, UISkin.Cream, new Vector2(-60, y), new Vector2(220, 40), TextAnchor.MiddleLeft);
            UIKit.Label(panel, value, "", UISkin.BodySize + 2, UISkin.Cream, new Vector2(70, y), new Vector2(120, 40), TextAnchor.MiddleRight);
            // The value is right-aligned up to x 130 and the bonus left-aligned from 140, so the
            // two read as a pair whatever their lengths.
            UIKit.Label(panel, add, "", UISkin.BodySize, Color.FromBytes(0x8C, 0xE0, 0x6A), new Vector2(190, y), new Vector2(100, 40), TextAnchor.MiddleLeft);
        }
    }

    internal static Image Band(Component parent, Vector2 at, Vector2 size)
    {
        var band = UIKit.Skinned(parent, "band", UISkin.Shade, ImageType.Sliced, at, size);
        // Takes the runtime from the parent, so callers pass only a component; the skin's shade
        // remains when the band picture is missing.
        band.sprite = ProgressArt.Get(parent.runtime, ProgressArt.Band) ?? band.sprite;
        band.color = Color.white;
        band.pixelsPerUnitMultiplier = ProgressArt.Density;
        return band;
    }

    private static void SlotButton(RectTransform slots, int index, Vector2 at)
    {
        var size = ProgressArt.SlotSize;
        var plate = UIBuild.Child<Image>(slots, "upgradeBtn" + index, UIKit.Centre, at, size);
        plate.sprite = ProgressArt.Get(slots.runtime, ProgressArt.SlotPlate);
        // The tint is used only when there is no plate picture, so a real one keeps its colours.
        if (plate.sprite == null) plate.color = UISkin.Plate;
        // UpgradeButton looks for this Button on its own object when it wires itself, so it must
        // be on the plate and added before it.
        plate.gameObject.AddComponent<Button>();
        var icon = UIBuild.Child<Image>(plate, "icon", UIKit.Centre, new Vector2(0, 20), new Vector2(72, 72));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var name = UIKit.Label(plate, "btnTxt", "", UISkin.BodySize, UISkin.Cream, new Vector2(0, -46), new Vector2(size.X - 20, 30));
        // Slot names vary in length and may not wrap, so a long one shrinks towards 14 to fit the
        // plate.
        name.bestFit = true;
        name.minFontSize = 14;
        name.maxFontSize = UISkin.BodySize;
        name.wrap = false;
        UIKit.Label(plate, "lvlCap", "", UISkin.SmallSize, UISkin.Cream.WithAlpha(0.8f), new Vector2(-41, -77), new Vector2(90, 26), TextAnchor.MiddleRight);
        UIKit.Label(plate, "lvlTxt", "", UISkin.BodySize + 2, UISkin.Gold, new Vector2(35, -77), new Vector2(50, 28), TextAnchor.MiddleLeft);
        var effect = UIBuild.Child<Image>(plate, "effectImg", UIKit.Centre, new Vector2(0, 20), new Vector2(230, 230));
        // The effect picture covers the button and spreads past its icon, so it must not catch the
        // pointer. It stays inactive until ShowLevelEffect runs, and UpgradeButton reads that
        // state to tell whether a frame is showing.
        effect.raycastTarget = false;
        effect.gameObject.SetActive(false);
        plate.gameObject.AddComponent<UpgradeButton>();
    }

    /// <summary>The ammunition menu: an invisible drop-down along the top edge of the ammunition button, its list opening above it.</summary>
    private static void Menu(RectTransform slots, Vector2 at)
    {
        var size = ProgressArt.SlotSize;
        // Half the plate height moves the centre to the button's top edge, and zero height makes
        // it a line there; the width matches the button, so the list lines up with it.
        var img = UIBuild.Child<Image>(slots, "popMenu", UIKit.Centre, at + new Vector2(0, size.Y / 2), new Vector2(size.X, 0));
        img.color = Color.clear;
        // The pointer passes through it, so the list is opened from code, by
        // UpgradeUI.OnBulletPopup when the ammunition button is pressed.
        img.raycastTarget = false;
        var d = img.gameObject.AddComponent<Dropdown>();
        d.listSprite = UISkin.Get(slots.runtime, UISkin.Panel);
        d.itemSprite = UISkin.Get(slots.runtime, UISkin.ButtonDark);
        d.listColor = Color.white;
        d.itemColor = new Color(0.85f, 0.85f, 0.85f);
        d.selectedItemColor = Color.white;
        d.itemTextColor = UISkin.Cream;
        d.itemHeight = 56;
        d.itemFontSize = UISkin.BodySize;
        d.opensAbove = true;
    }
}
