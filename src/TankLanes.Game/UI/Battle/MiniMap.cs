using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The mini-map of the battle screen: every unit's icon placed at its world position × 186/41 (the
/// map's 186 units over the 41-unit battlefield), and the camera's view rectangle over the local tank.
/// An icon is taken under the map, and given its marker, the first time its unit is shown there. The
/// local tank's icon is kept over all the others.
/// </summary>
public sealed class MiniMap
{
    /// <summary>Mini-map units per world unit (186/41 in single precision).</summary>
    public const float Scale = 4.5365853f;
    public const float IconSize = 14f, OwnIconSize = 18f, StructureIconSize = 16f;
    /// <summary>The grey marker a fallen tower keeps on the map.</summary>
    public const string FallenTowerSprite = "pic_diaobaohui";

    private readonly RectTransform map;
    private readonly RectTransform? viewPort;
    private readonly List<GameObject> scratch = new();

    public MiniMap(RectTransform map, RectTransform? viewPort)
    {
        this.map = map;
        this.viewPort = viewPort;
    }

    public RectTransform container => map;

    /// <summary>The marker sprite of a unit as seen by the local tank (same side means the same <c>isEnemy</c>).</summary>
    public static string SpriteFor(Tank unit, Tank? local)
    {
        if (unit == local) return "pic_baitank";
        if (unit.category == Tank.CATEGORY_TOWER && unit.isDead) return FallenTowerSprite;
        var same = local == null ? !unit.isEnemy : unit.isEnemy == local.isEnemy;
        return unit.category switch
        {
            Tank.CATEGORY_FORTRESS => same ? "pic_jidilv" : "pic_jidihong",
            Tank.CATEGORY_TOWER => same ? "pic_diaobaolv" : "pic_diaobaohong",
            Tank.CATEGORY_TANK => same ? "pic_lvtank2" : "pic_hongtank2",
            _ => same ? "pic_lvtank" : "pic_hongtank",
        };
    }

    /// <summary>Where a world position lies on the map, from its lower left corner.</summary>
    public static Vector3 ToMap(Vector3 world) => world * Scale;

    /// <summary>Moves every icon; called once per physics step.</summary>
    public void Step(GameRuntime rt, Tank? local)
    {
        rt.FindGameObjectsWithTag(Tank.UNIT_TAG, scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            var unit = scratch[i].GetComponent<Tank>();
            if (unit == null) continue;
            Place(unit, local);
        }
        scratch.Clear();
        // This device's own tank is drawn over every other icon (icons that join later land above it otherwise).
        if (local?.miniIcon is { IsDestroyed: false } own && own.transform.parent == map.transform) own.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Places one unit's icon (skipping the dead, the iconless and hidden foes, which keep their last place);
    /// a fallen tower's icon turns to the grey marker.
    /// </summary>
    public void Place(Tank unit, Tank? local)
    {
        var icon = unit.miniIcon;
        if (icon == null || icon.IsDestroyed) return;
        if (unit.isDead)
        {
            if (unit.category == Tank.CATEGORY_TOWER) ShowFallen(unit, icon, local);
            return;
        }
        if (local != null && unit.isEnemy != local.isEnemy && unit.isHide) return;
        if (icon.transform.parent != map.transform) Adopt(unit, icon, local);
        var pos = ToMap(unit.transform.position);
        // Most units stand still most of the time; an unmoved icon is left alone, so the map's layout
        // only redoes what moved.
        if (icon.transform.localPosition != pos) icon.transform.localPosition = pos;
        if (unit == local && viewPort != null && viewPort.transform.localPosition != pos) viewPort.transform.localPosition = pos;
    }

    private void ShowFallen(Tank tower, GameObject icon, Tank? local)
    {
        if (icon.transform.parent != map.transform)
        {
            // Fallen before the map first showed it: it joins the map grey, where it stood.
            Adopt(tower, icon, local);
            icon.transform.localPosition = ToMap(tower.transform.position);
            return;
        }
        var img = icon.GetComponent<Image>();
        if (img == null || img.sprite?.name == FallenTowerSprite) return;
        var grey = UIManager.instance.GetSubImage(UIManager.UiSheet, FallenTowerSprite);
        if (grey != null) img.sprite = grey;
    }

    private void Adopt(Tank unit, GameObject icon, Tank? local)
    {
        icon.SetActive(true);
        // The template's icon is a bare object: it becomes an interface picture when it joins the map.
        var world = icon.GetComponent<SpriteRenderer>();
        if (world != null) world.enabled = false;
        var rect = icon.GetComponent<RectTransform>() ?? icon.AddComponent<RectTransform>();
        icon.transform.SetParent(map.transform, false);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        var size = unit == local ? OwnIconSize : unit.category >= Tank.CATEGORY_TOWER ? StructureIconSize : IconSize;
        rect.sizeDelta = new Vector2(size, size);
        icon.transform.localPosition = Vector3.Zero;
        icon.transform.localRotation = Quaternion.Identity;
        icon.transform.localScale = Vector3.One;
        var img = icon.GetComponent<Image>() ?? icon.AddComponent<Image>();
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, SpriteFor(unit, local));
        if (img.sprite == null) img.color = unit == local ? Color.white : (local == null || unit.isEnemy == local.isEnemy) ? Color.green : Color.red;
    }

    /// <summary>The view rectangle's scale for a camera showing the world from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Vector3 ViewPortScale(Vector3 min, Vector3 max) =>
        new((max.X - min.X) * Scale / BattleUILayout.ViewPortSize.X, (max.Y - min.Y) * Scale / BattleUILayout.ViewPortSize.Y, 0);
}
