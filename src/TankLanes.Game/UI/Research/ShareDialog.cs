/*
 * Fills and closes the purchase dialog: Awake sets the fixed texts and both closing buttons, and
 * ShowTank then puts in the tank's details and centres the row below its picture.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.Data;
using static TankLanes.Game.UI.ScreenParts;

namespace TankLanes.Game.UI.Research;

/// <summary>The congratulation after a purchase: the new tank, its class and its nation's flag.</summary>
public sealed class ShareDialog : Component
{
    private bool wired;

    protected override void Awake()
    {
        // A second pass would add the click handlers again, and one click would run Close twice.
        if (wired) return;
        wired = true;
        this.SetText("titleTxt", Loc("Congratulation"));
        this.SetText("okBtn/btnTxt", Loc("OK"));
        this.OnClick("closeBtn", Close);
        this.OnClick("okBtn", Close);
    }

    private void Close()
    {
        UIManager.instance.PlayClick();
        Destroy(gameObject);
    }

    /// <summary>
    /// Absent children are skipped, and an unknown sprite leaves the previous one. The name must be
    /// set before CentreNameRow, which measures it.
    /// </summary>
    public void ShowTank(TankData cfg)
    {
        if (this.Part<RawImage>("showImg") is { } show) show.texture = ShowFallback.Get(runtime, cfg.src);
        this.SetText("nameTxt", Loc(cfg.name));
        this.SetSprite("typeIcon", UIManager.UiSheet, "typeIcon" + cfg.type);
        this.SetSprite("flagImg", UIManager.UiSheet, "flag" + cfg.nation);
        CentreNameRow();
    }

    /// <summary>Flag, class sign and name sit as one row in the middle, however long the name is.</summary>
    private void CentreNameRow()
    {
        var name = this.Part<Text>("nameTxt");
        if (name == null) return;
        var width = name.FitWidthToContent();
        const float flag = 60, type = 36, gap = 12;
        // Left edge of the row around x = 0. For a name 100 wide the row is 220, so left is -110
        // and the centres fall at -80 for the flag, -20 for the class sign and 60 for the name.
        var left = -(flag + gap + type + gap + width) / 2;
        var y = name.transform.localPosition.Y;
        if (this.Child("flagImg") is { } f) f.transform.localPosition = new System.Numerics.Vector3(left + flag / 2, y, 0);
        if (this.Child("typeIcon") is { } t) t.transform.localPosition = new System.Numerics.Vector3(left + flag + gap + type / 2, y, 0);
        name.transform.localPosition = new System.Numerics.Vector3(left + flag + gap + type + gap + width / 2, y, 0);
    }
}
