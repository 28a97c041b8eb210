using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The kill feed on the scroll list "recordScroll": every tank death adds a line at the end of the
/// content area "record", made like the hidden line template "recordTxt", which goes away 5 s later.
/// The line is red when the dead tank was on this device's side, green otherwise, and blue when this
/// device's tank made the kill. Each name carries its side's mark beside it (a round dot for a friend,
/// a diamond for a foe): the killer's before the line, the victim's after it; the text stays as sent.
/// </summary>
public sealed class KillFeed : Component
{
    public const float LineLife = 5f;
    public static Color OwnLoss => SidePalettes.Current.foeText;
    public static Color FoeLoss => SidePalettes.Current.friendText;
    public static readonly Color OwnKill = new(0, 0, 1, 1);
    public static readonly Color OwnKillShadow = new(0.85f, 0.9f, 1f, 0.8f);

    /// <summary>Width kept free at the right of every line for the victim's mark, and the marks' size.</summary>
    public const float MarkRoom = 20f, MarkSize = 13f;

    public RectTransform? record;
    public GameObject? recordTxt;
    private bool found;
    private int made;

    private void FindParts()
    {
        if (found) return;
        found = true;
        record = transform.Find("record")?.gameObject.GetComponent<RectTransform>()
            ?? gameObject.GetComponent<ScrollRect>()?.content;
        recordTxt = transform.Find("recordTxt")?.gameObject;
        recordTxt?.SetActive(false);
    }

    protected override void Awake() => FindParts();

    public void ShowKillRecord(string info, bool bRed, bool bMurder) => ShowKillRecord(info, bRed, bMurder, null, !bRed);

    /// <summary>
    /// A kill line with side marks: <paramref name="killerFoe"/> and <paramref name="victimFoe"/> say whether
    /// the killer and the victim are foes of this device's tank (null: unknown, no mark).
    /// </summary>
    public void ShowKillRecord(string info, bool bRed, bool bMurder, bool? killerFoe, bool? victimFoe)
    {
        FindParts();
        if (record == null) return;
        var line = UIBuild.Child(record, "recordTxt" + made++);
        var text = line.gameObject.AddComponent<Text>();
        var model = recordTxt?.GetComponent<Text>();
        if (model != null)
        {
            var m = model.rectTransform;
            line.sizeDelta = new Vector2(Math.Max(0, m.sizeDelta.X - MarkRoom), m.sizeDelta.Y);
            text.fontSize = model.fontSize;
            text.alignment = model.alignment;
            text.wrap = model.wrap;
            text.shadowColor = model.shadowColor;
            text.shadowOffset = model.shadowOffset;
        }
        line.transform.localPosition = Vector3.Zero;
        line.transform.localRotation = Quaternion.Identity;
        line.transform.localScale = Vector3.One;
        text.text = info;
        text.color = bMurder ? OwnKill : bRed ? OwnLoss : FoeLoss;
        // Pure blue all but vanishes against a dark edge; a pale one lifts it off the battlefield.
        if (bMurder) text.shadowColor = OwnKillShadow;
        // The text is right-aligned: the victim's name ends at the line's right edge, the killer's begins its width before.
        if (killerFoe is { } kf) Mark(line, "killerMark", kf, -Math.Min(text.preferredWidth, line.sizeDelta.X) - MarkRoom / 2);
        if (victimFoe is { } vf) Mark(line, "victimMark", vf, MarkRoom / 2);
        Destroy(line.gameObject, LineLife);
    }

    private static void Mark(RectTransform line, string name, bool foe, float fromRight)
    {
        var r = UIBuild.Child(line, name);
        r.Place(new Vector2(1, 0.5f), new Vector2(fromRight, 0), new Vector2(MarkSize, MarkSize));
        var img = r.gameObject.AddComponent<Image>();
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, foe ? SideMarks.Foe : SideMarks.Friend);
        if (img.sprite == null) img.color = foe ? OwnLoss : FoeLoss;
    }

    /// <summary>The side marks of the lines shown now, oldest first: (killer's, victim's) sprite names or null.</summary>
    public List<(string? killer, string? victim)> Marks()
    {
        FindParts();
        var list = new List<(string?, string?)>();
        if (record == null) return list;
        foreach (var t in record.transform.Children)
        {
            if (t.gameObject.IsDestroyed) continue;
            list.Add((MarkOf(t.Find("killerMark")), MarkOf(t.Find("victimMark"))));
        }
        return list;
    }

    private static string? MarkOf(Transform? t)
    {
        if (t == null) return null;
        var img = t.gameObject.GetComponent<Image>();
        return img?.sprite?.name ?? (img?.color == OwnLoss ? SideMarks.Foe : SideMarks.Friend);
    }

    /// <summary>The feed's lines shown now, oldest first (tests, the interface tree).</summary>
    public List<(string text, Color color)> Lines()
    {
        FindParts();
        var list = new List<(string, Color)>();
        if (record == null) return list;
        foreach (var t in record.transform.Children)
            if (!t.gameObject.IsDestroyed && t.gameObject.GetComponent<Text>() is { } txt) list.Add((txt.text, txt.color));
        return list;
    }
}
