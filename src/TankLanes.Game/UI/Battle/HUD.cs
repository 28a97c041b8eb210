using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The overlay over a unit: its name in friend or foe colour, a hit-point bar, a cool-down bar and a row
/// of buff icons. Tanks and structures get the large bars, soldiers the small ones.
/// </summary>
public sealed class HUD : Component
{
    public const int SortingOrder = 20;
    private const float BarHeight = 0.07f;
    private static readonly Color Friend = new(0.2f, 0.85f, 0.25f);
    private static readonly Color Foe = new(0.95f, 0.35f, 0.15f);
    private static readonly Color Back = new(0.05f, 0.05f, 0.05f, 0.75f);
    private static readonly Color Reload = new(0.95f, 0.8f, 0.15f);
    private static readonly Color SkillPhase = new(0.25f, 0.55f, 1f);
    private static Sprite? pixel;

    private SpriteRenderer? hpBack, hpFill, cdFill;
    private TextRenderer? nameTxt;
    private float barWidth = 0.8f;

    public string unitName = "";
    public bool bEnemy;
    public bool bHero = true;
    public int type;
    public bool bShowSkill;
    public float hpRatio = 1f;
    public float cdRatio;
    public bool crosshairShown;
    public readonly List<string> buffIcons = new();
    public bool isSet { get; private set; }

    /// <summary>A white pixel whose pivot is its left edge: bars grow to the right by scaling it.</summary>
    private static Sprite Pixel()
    {
        if (pixel != null) return pixel;
        var img = new PixelImage(1, 1);
        img.SetPixel(0, 0, Color.white);
        pixel = new Sprite("hud/pixel", new Texture2D("hud/pixel", img), new RectF(0, 0, 1, 1), new Vector2(0, 0.5f), 1f);
        return pixel;
    }

    private SpriteRenderer Bar(string childName, float y, Color c, int order)
    {
        var go = new GameObject(childName, runtime);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = new Vector3(0, y, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Pixel();
        r.color = c;
        r.sortingOrder = order;
        return r;
    }

    public void SetInfo(string name, bool bEnemy, bool bHero, int type)
    {
        unitName = name;
        this.bEnemy = bEnemy;
        this.bHero = bHero;
        this.type = type;
        barWidth = bHero ? 0.8f : 0.45f;
        if (hpBack == null)
        {
            hpBack = Bar("barBack", 0, Back, SortingOrder);
            hpFill = Bar("barSkin", 0, Foe, SortingOrder + 1);
            cdFill = Bar("cdBar", -BarHeight * 1.2f, Reload, SortingOrder + 1);
            var txt = new GameObject("nameTxt", runtime);
            txt.transform.SetParent(transform, false);
            nameTxt = txt.AddComponent<TextRenderer>();
            nameTxt.sortingOrder = SortingOrder + 1;
        }
        hpBack.transform.localScale = new Vector3(barWidth, BarHeight * 1.6f, 1);
        hpBack.transform.localPosition = new Vector3(-barWidth / 2, 0, 0);
        hpFill!.color = bEnemy ? Foe : Friend;
        hpFill.transform.localPosition = new Vector3(-barWidth / 2, 0, 0);
        cdFill!.transform.localPosition = new Vector3(-barWidth / 2, -BarHeight * 1.1f, 0);
        cdFill.gameObject.SetActive(bHero);
        nameTxt!.text = name;
        nameTxt.color = bEnemy ? new Color(1, 0, 0) : new Color(0, 1, 0);
        nameTxt.fontSize = bHero ? 0.2f : 0.16f;
        nameTxt.transform.localPosition = new Vector3(0, bHero ? 0.18f : 0.16f, 0);
        isSet = true;
        Redraw();
    }

    /// <summary>Hit-point bar fill; ignored before <see cref="SetInfo"/>.</summary>
    public void SetHP(float ratio)
    {
        if (!isSet) return;
        hpRatio = Math.Clamp(ratio, 0f, 1f);
        Redraw();
    }

    public void ChangeCDMode(bool bSkill)
    {
        bShowSkill = bSkill;
        if (cdFill != null) cdFill.color = bSkill ? SkillPhase : Reload;
    }

    public void SetCD(float ratio, bool isSkillCD)
    {
        if (bShowSkill && !isSkillCD) return;
        cdRatio = Math.Clamp(ratio, 0f, 1f);
        Redraw();
    }

    public void ShowCrosshair(bool value) => crosshairShown = value;

    public void AddBuffIcon(string icon)
    {
        if (string.IsNullOrEmpty(icon)) return;
        buffIcons.Add(icon);
    }

    public void RemoveBuffIcon(string icon) => buffIcons.Remove(icon);

    private void Redraw()
    {
        if (hpFill != null) hpFill.transform.localScale = new Vector3(barWidth * hpRatio, BarHeight, 1);
        if (cdFill != null) cdFill.transform.localScale = new Vector3(barWidth * cdRatio, BarHeight * 0.6f, 1);
    }
}
