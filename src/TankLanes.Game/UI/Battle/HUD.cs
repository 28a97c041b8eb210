using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The overlay over a unit, on the world canvas that <see cref="HUDTemplate"/> builds: name in friend or
/// foe colour, class icon, hit-point bar, cool-down bar (weapon reload or a skill's phase), the target
/// marks of the local player's gun and a row of buff icons. Tanks and structures use the "hero" bars,
/// soldiers the small "normal" set with a smaller, lighter name so a wave does not read as a pile of labels.
/// </summary>
public sealed class HUD : Component
{
    public static Color EnemyColor => SidePalettes.Current.foeText;
    public static Color FriendColor => SidePalettes.Current.friendText;

    /// <summary>How much of a soldier's name colour shows: enough to read, light enough to sit back.</summary>
    public const float SoldierNameAlpha = 0.8f;

    public GameObject? crosshair;
    public RectTransform? buffContainer;
    public Image? cdBar;
    public Image? hpBar;
    public bool bShowSkill;

    private GameObject? hero, normal;
    private Text? nameTxt;
    private Image? icon;
    private Image? sideMark;
    private Image? ownMark;
    private bool partsFound;

    /// <summary>What the last <see cref="SetInfo"/> said (read back by tests and the battle report).</summary>
    public string unitName { get; private set; } = "";
    public bool bEnemy { get; private set; }
    public bool bHero { get; private set; }
    public int type { get; private set; }
    public bool isSet => hpBar != null;

    /// <summary>The hit-point fill shown now (1 before set-up).</summary>
    public float hpRatio => hpBar?.fillAmount ?? 1f;

    public Color nameColor => nameTxt?.color ?? Color.clear;

    /// <summary>Finds the named children once, whichever call comes first (set-up may run before this object's first frame).</summary>
    private void FindParts()
    {
        if (partsFound) return;
        partsFound = true;
        crosshair = transform.Find("crosshair")?.gameObject;
        crosshair?.SetActive(false);
        buffContainer = transform.Find("buffContainer")?.gameObject.GetComponent<RectTransform>();
        hero = transform.Find("hero")?.gameObject;
        normal = transform.Find("normal")?.gameObject;
        nameTxt = transform.Find("nameTxt")?.gameObject.GetComponent<Text>();
        icon = transform.Find("icon")?.gameObject.GetComponent<Image>();
        sideMark = transform.Find("sideMark")?.gameObject.GetComponent<Image>();
        ownMark = transform.Find("ownMark")?.gameObject.GetComponent<Image>();
    }

    protected override void Awake() => FindParts();

    public void SetInfo(string name, bool bEnemy, bool bHero, int type)
    {
        FindParts();
        unitName = name;
        this.bEnemy = bEnemy;
        this.bHero = bHero;
        this.type = type;

        var nameWidth = 0f;
        if (nameTxt != null)
        {
            nameTxt.text = name;
            var c = bEnemy ? EnemyColor : FriendColor;
            nameTxt.color = bHero ? c : c.WithAlpha(SoldierNameAlpha);
            nameTxt.fontSize = bHero ? HUDTemplate.HeroNameSize : HUDTemplate.NormalNameSize;
            nameTxt.shadowColor = new Color(0, 0, 0, bHero ? 0.7f : 0.45f);
            nameWidth = nameTxt.FitWidthToContent();
        }
        if (icon != null)
            icon.sprite = Sprite((bEnemy ? "iconR" : "icon") + (type - 1).ToString(CultureInfo.InvariantCulture));
        if (sideMark != null)
        {
            // The side by shape as well as colour: a round dot for a friend, a diamond for a foe, after the name.
            sideMark.sprite = Sprite(bEnemy ? SideMarks.Foe : SideMarks.Friend);
            if (sideMark.sprite == null) sideMark.color = bEnemy ? EnemyColor : FriendColor;
            var k = bHero ? 1f : 0.8f;
            sideMark.rectTransform.sizeDelta = new Vector2(HUDTemplate.SideMarkSize * k, HUDTemplate.SideMarkSize * k);
            sideMark.color = bHero ? Color.white : Color.white.WithAlpha(SoldierNameAlpha);
        }

        var set = bHero ? hero : normal;
        hero?.SetActive(bHero);
        normal?.SetActive(!bHero);
        var previousFill = hpBar?.fillAmount ?? 1f;
        cdBar = set?.transform.Find("cdBar")?.gameObject.GetComponent<Image>();
        hpBar = set?.transform.Find("barSkin")?.gameObject.GetComponent<Image>();
        if (hpBar != null)
        {
            hpBar.sprite = Sprite(bHero ? (bEnemy ? "pic_jinducheng_ziji" : "pic_jindulv_ziji") : (bEnemy ? "pic_jinducheng" : "pic_jindulv"));
            hpBar.fillAmount = previousFill;
        }
        if (cdBar != null) cdBar.sprite = Sprite(bShowSkill ? "pic_lan_ziji" : "pic_huang_ziji");

        // The marks frame the body: small for soldiers, wide for towers and the fortresses.
        if (crosshair != null)
        {
            var k = CrosshairScale(type);
            crosshair.transform.localScale = new Vector3(k, k, 1);
        }

        if (bHero)
        {
            Place(nameTxt, new Vector2(0, 18));
            Place(icon, new Vector2(-75, -2));
            Place(sideMark, new Vector2(nameWidth * 0.5f + 9, 18));
        }
        else
        {
            Place(nameTxt, new Vector2(0, 16));
            Place(icon, new Vector2(-nameWidth * 0.5f - 12, 18));
            Place(sideMark, new Vector2(nameWidth * 0.5f + 8, 16));
        }
        nameHalfWidth = nameWidth * 0.5f;
    }

    /// <summary>Half the name's width in overlay units, as last set (the label rule measures with it).</summary>
    public float nameHalfWidth { get; private set; }

    /// <summary>The sprite of the side mark shown after the name (null before set-up or without the sheet).</summary>
    public string? sideMarkName => sideMark?.sprite?.name;

    /// <summary>
    /// Shows or hides the ring around the unit's body that tells this device's own tank at a glance,
    /// sized to a body <paramref name="bodyWidth"/> pixels wide (100 to a world unit).
    /// </summary>
    public void ShowOwnMark(bool value, float bodyWidth)
    {
        FindParts();
        if (ownMark == null) return;
        if (value)
        {
            ownMark.sprite ??= Sprite(SideMarks.OwnRing);
            if (ownMark.sprite == null) ownMark.color = Color.white.WithAlpha(0.6f);
            var w = Math.Max(60f, bodyWidth * 1.45f);
            ownMark.rectTransform.sizeDelta = new Vector2(w, w * 0.72f);
            // The ring lies around the body, which sits this far below the overlay's point.
            ownMark.rectTransform.anchoredPosition = new Vector2(0, -transform.localPosition.Y * 100f);
        }
        ownMark.gameObject.SetActive(value);
    }

    public bool ownMarkShown => ownMark is { gameObject.activeSelf: true };

    /// <summary>What the label rule last made of this overlay.</summary>
    public LabelLook look { get; private set; } = LabelLook.Full;

    /// <summary>How far the label rule lifted the overlay, in world units.</summary>
    public float lift { get; private set; }

    /// <summary>
    /// The label's extent in overlay units around its point (x right, y up): name, class icon, side mark,
    /// bars and the buff row when it shows icons, or in its short form only the bars and the class icon.
    /// </summary>
    public RectF LabelExtent(bool shortForm)
    {
        var half = nameHalfWidth;
        if (bHero)
        {
            var left = -84f;
            var right = HUDTemplate.HeroBarWidth / 2 + 2;
            if (shortForm) return new RectF(left, -10, right - left, 20);
            left = MathF.Min(left, -half - 2);
            right = MathF.Max(right, half + 9 + HUDTemplate.SideMarkSize / 2);
            return new RectF(left, -10, right - left, HasBuffIcons() ? 70 : 38);
        }
        var w = HUDTemplate.NormalBarWidth / 2 + 2;
        if (shortForm) return new RectF(-w, -6, 2 * w, 12);
        var l = MathF.Min(-w, -half - 21);
        var r = MathF.Max(w, half + 14);
        return new RectF(l, -6, r - l, HasBuffIcons() ? 66 : 30);
    }

    /// <summary>Applies the label rule's verdict: lifted by <paramref name="liftWorld"/> world units, full, short or hidden.</summary>
    public void SetLook(LabelLook value, float liftWorld)
    {
        FindParts();
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null && lift != liftWorld) canvas.worldOffset = new Vector2(0, liftWorld);
        lift = liftWorld;
        if (value == look) return;
        look = value;
        var full = value == LabelLook.Full;
        nameTxt?.gameObject.SetActive(full);
        sideMark?.gameObject.SetActive(full);
        // A soldier's class icon sits beside its name and goes with it; a tank's sits by its bar and stays.
        icon?.gameObject.SetActive(full || bHero);
        buffContainer?.gameObject.SetActive(full);
        if (canvas != null) canvas.enabled = value != LabelLook.Hidden;
    }

    /// <summary>Shows or hides the target marks (the local player's gun picked or dropped this unit).</summary>
    public void ShowCrosshair(bool value)
    {
        FindParts();
        if (crosshair == null) return;
        // The marks frame the body, which sits this far below the overlay's point.
        var below = transform.localPosition.Y * 100f;
        var r = crosshair.GetComponent<RectTransform>();
        if (r != null) r.anchoredPosition = new Vector2(0, -below);
        crosshair.SetActive(value);
    }

    public bool crosshairShown => crosshair is { activeSelf: true };

    public void ChangeCDMode(bool bSkill)
    {
        bShowSkill = bSkill;
        if (cdBar != null) cdBar.sprite = Sprite(bSkill ? "pic_lan_ziji" : "pic_huang_ziji");
    }

    /// <summary>Hit-point bar fill, current ÷ maximum as a real number; ignored before <see cref="SetInfo"/>.</summary>
    public void SetHP(float ratio)
    {
        if (hpBar != null) hpBar.fillAmount = ratio;
    }

    /// <summary>Cool-down fill; while the bar shows a skill phase, the gun's reload values are ignored.</summary>
    public void SetCD(float ratio, bool isSkillCD)
    {
        if (cdBar == null || (bShowSkill && !isSkillCD)) return;
        cdBar.fillAmount = ratio;
    }

    public float cdRatio => cdBar?.fillAmount ?? 0f;

    public void AddBuffIcon(string icon)
    {
        FindParts();
        if (string.IsNullOrEmpty(icon) || buffContainer == null) return;
        var item = UIBuild.Child(buffContainer, "Buff_" + icon);
        item.sizeDelta = new Vector2(HUDTemplate.BuffIcon, HUDTemplate.BuffIcon);
        var img = item.gameObject.AddComponent<Image>();
        img.sprite = Sprite(icon);
        img.preserveAspect = true;
        img.raycastTarget = false;
        var e = item.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = HUDTemplate.BuffIcon;
        e.preferredHeight = HUDTemplate.BuffIcon;
        buffContainer.sizeDelta = new Vector2(HUDTemplate.BuffSlot * LiveChildren(), HUDTemplate.BuffSlot);
    }

    /// <summary>Takes away the first icon showing this sprite; the row keeps its width.</summary>
    public void RemoveBuffIcon(string icon)
    {
        FindParts();
        if (buffContainer == null || string.IsNullOrEmpty(icon)) return;
        var children = buffContainer.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (go.IsDestroyed || !go.activeSelf) continue;
            var sprite = go.GetComponent<Image>()?.sprite;
            // Without the sheet (a bare test runtime) the object's name still tells the icon.
            if (sprite != null ? sprite.name == icon : go.name == "Buff_" + icon)
            {
                go.SetActive(false);
                Destroy(go);
                return;
            }
        }
    }

    /// <summary>The buff icons shown now, in order (tests, the interface tree).</summary>
    public IEnumerable<string> buffIcons
    {
        get
        {
            if (buffContainer == null) yield break;
            foreach (var t in buffContainer.transform.Children)
                if (!t.gameObject.IsDestroyed && t.gameObject.activeSelf) yield return t.gameObject.name["Buff_".Length..];
        }
    }

    /// <summary>Whether the buff row above the name shows any icon now.</summary>
    private bool HasBuffIcons()
    {
        if (buffContainer == null) return false;
        var children = buffContainer.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].gameObject.IsDestroyed && children[i].gameObject.activeSelf) return true;
        return false;
    }

    private int LiveChildren()
    {
        var n = 0;
        foreach (var t in buffContainer!.transform.Children)
            if (!t.gameObject.IsDestroyed && t.gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>Size of the target marks by unit class (6 soldier, 7 tower, 8 fortress; the rest are tanks).</summary>
    public static float CrosshairScale(int type) => type switch
    {
        6 => 0.7f,
        7 => 1.5f,
        8 => 2.3f,
        _ => 1f,
    };

    private static void Place(Component? c, Vector2 at)
    {
        var r = c?.gameObject.GetComponent<RectTransform>();
        if (r != null) r.anchoredPosition = at;
    }

    private Sprite? Sprite(string name) => UIManager.instance.GetSubImage(UIManager.UiSheet, name);
}
