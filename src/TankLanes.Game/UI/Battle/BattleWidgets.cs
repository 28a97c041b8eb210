using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Builds the pieces the battle screen places: the round skill buttons ("icon", "cdMask", "selImg"),
/// the revival countdown window "CountDownUI" and the kill feed "recordScroll" with its content area
/// "record" and hidden line template "recordTxt". Every piece is found by these names afterwards.
/// </summary>
public static class BattleWidgets
{
    public const string CountDownName = "CountDownUI";
    public const string FeedName = "recordScroll";
    public const int CountDownOrder = 20;
    /// <summary>
    /// Height shared by the empty content area and the line template; KillFeed copies the
    /// template's size and font to each new line.
    /// </summary>
    public const float FeedLineHeight = 26, FeedFontSize = 18;
    public const string AmmoSound = "sound/UI_click";
    public const string CountDownSound = "sound/countDown";

    private static readonly Color MaskTint = new(0.02f, 0.03f, 0.02f, 0.62f);

    /// <summary>
    /// A skill button of diameter <paramref name="size"/> under <paramref name="parent"/>, named e.g.
    /// "skillBtn1"; the ammunition button also gets the sound it plays on every press.
    /// </summary>
    public static SkillBtn SkillButton(Component parent, string name, Vector2 position, float size, bool bBulletBtn, Vector2? anchor = null)
    {
        var rt = parent.runtime;
        // The disc is the button's own graphic and the parent of the other layers, which turn off
        // raycasting so that presses reach it.
        var face = UIBuild.Child<Image>(parent, name, anchor ?? UIKit.Centre, position, new Vector2(size, size));
        face.sprite = UISkin.Get(rt, UISkin.Disc);
        face.color = new Color(0, 0, 0, 0.35f);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;

        var icon = UIBuild.Child<Image>(face, "icon", UIKit.Centre, Vector2.Zero, new Vector2(size, size));
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        // Slightly smaller than the face, so a rim stays visible around the shading: a 100-unit
        // button gets a 94-unit mask.
        var mask = UIBuild.Child<Image>(face, "cdMask", UIKit.Centre, Vector2.Zero, new Vector2(size * 0.94f, size * 0.94f));
        mask.sprite = UISkin.Get(rt, UISkin.Disc);
        mask.color = MaskTint;
        mask.type = ImageType.Filled;
        mask.fillMethod = FillMethod.Radial360;
        mask.fillClockwise = false;
        mask.raycastTarget = false;
        mask.gameObject.SetActive(false);

        // Larger than the face, so the ring surrounds it: 112 units on a 100-unit button.
        var sel = UIBuild.Child<Image>(face, "selImg", UIKit.Centre, Vector2.Zero, new Vector2(size * 1.12f, size * 1.12f));
        sel.sprite = UISkin.Get(rt, UISkin.Ring);
        sel.color = UISkin.Gold;
        sel.type = ImageType.Filled;
        sel.fillMethod = FillMethod.Radial360;
        sel.raycastTarget = false;
        sel.gameObject.SetActive(false);

        if (bBulletBtn)
        {
            var src = face.gameObject.AddComponent<AudioSource>();
            // A missing clip leaves the source with null instead of asking Resources to load it.
            src.clip = rt.Resources.Contains(AmmoSound) ? rt.Resources.Load<AudioClip>(AmmoSound) : null;
        }
        var btn = face.gameObject.AddComponent<SkillBtn>();
        // Set only after AddComponent returns, so code that runs while the component is being
        // added still sees the default value.
        btn.bBulletBtn = bBulletBtn;
        return btn;
    }

    /// <summary>The countdown window: a darkened screen, a panel with the emptying ring "timeImg" and the number "numTxt"; hidden.</summary>
    public static CountDownUI CountDownWindow(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, CountDownName, CountDownOrder);
        var root = canvas.rectTransform;
        var shade = UIBuild.Child<Image>(canvas, "shade", UIKit.Centre, Vector2.Zero, Vector2.Zero);
        shade.rectTransform.Stretch();
        shade.color = new Color(0, 0, 0, 0.35f);
        shade.raycastTarget = false;
        UIKit.Panel(canvas, "bg", Vector2.Zero, new Vector2(220, 220)).raycastTarget = false;
        // Same size and centre as "timeImg", so the dim ring marks the part of the circle that has
        // already run out.
        var back = UIBuild.Child<Image>(root, "timeBack", UIKit.Centre, Vector2.Zero, new Vector2(170, 170));
        back.sprite = UISkin.Get(rt, UISkin.Ring);
        back.color = new Color(0, 0, 0, 0.45f);
        back.raycastTarget = false;
        var ring = UIBuild.Child<Image>(root, "timeImg", UIKit.Centre, Vector2.Zero, new Vector2(170, 170));
        ring.sprite = UISkin.Get(rt, UISkin.Ring);
        ring.color = UISkin.Gold;
        // Filled mode is what lets CountDownUI empty the ring through fillAmount: with 4 of 5
        // seconds left it is 0.8.
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.raycastTarget = false;
        var num = UIKit.Label(canvas, "numTxt", "0", 72, UISkin.Cream, Vector2.Zero, new Vector2(160, 90));
        num.wrap = false;
        var src = canvas.gameObject.AddComponent<AudioSource>();
        // Loops because the clip has to last for the whole countdown; CountDownUI.Close stops it.
        src.loop = true;
        src.clip = rt.Resources.Contains(CountDownSound) ? rt.Resources.Load<AudioClip>(CountDownSound) : null;
        var ui = canvas.gameObject.AddComponent<CountDownUI>();
        // Hidden until CountDownUI.Open runs; ShowCountDown can be called meanwhile, as its timers
        // belong to the runtime's tweens.
        canvas.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>The kill feed list: a clipped, scrollable column whose lines stack from the top.</summary>
    public static KillFeed KillFeedList(Component parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var view = UIBuild.Child(parent, FeedName);
        view.Place(anchor ?? UIKit.Centre, position, size);
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();

        var content = UIBuild.Child(view, "record");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, FeedLineHeight);
        content.anchoredPosition = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 2;
        column.childAlignment = TextAnchor.UpperRight;
        // Room at the right end of every line for the mark of the victim's side.
        column.padding = new RectOffset(0, KillFeed.MarkRoom, 0, 0);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view;

        var model = UIKit.Label(view, "recordTxt", "", FeedFontSize, UISkin.Cream, Vector2.Zero, new Vector2(size.X, FeedLineHeight), TextAnchor.MiddleRight);
        model.wrap = false;
        model.shadowColor = new Color(0, 0, 0, 0.85f);
        model.gameObject.SetActive(false);
        return view.gameObject.AddComponent<KillFeed>();
    }
}
