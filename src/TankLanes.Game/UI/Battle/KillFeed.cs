using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The kill feed on the scroll list "recordScroll": every tank death adds a line at the end of the
/// content area "record", made like the hidden line template "recordTxt", which goes away 5 s later.
/// The line is red when the dead tank was on this device's side, green otherwise, and blue when this
/// device's tank made the kill.
/// </summary>
public sealed class KillFeed : Component
{
    public const float LineLife = 5f;
    public static Color OwnLoss => SidePalettes.Current.foeText;
    public static Color FoeLoss => SidePalettes.Current.friendText;
    public static readonly Color OwnKill = new(0, 0, 1, 1);
    public static readonly Color OwnKillShadow = new(0.85f, 0.9f, 1f, 0.8f);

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

    public void ShowKillRecord(string info, bool bRed, bool bMurder)
    {
        FindParts();
        if (record == null) return;
        var line = UIBuild.Child(record, "recordTxt" + made++);
        var text = line.gameObject.AddComponent<Text>();
        var model = recordTxt?.GetComponent<Text>();
        if (model != null)
        {
            var m = model.rectTransform;
            line.sizeDelta = m.sizeDelta;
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
        Destroy(line.gameObject, LineLife);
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
