using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// One of the three skill buttons, bound to one skill of this device's tank: its icon, the cool-down
/// mask "cdMask", the indicator "selImg" (armed, or the progress of a set-up or wind-down phase) and
/// what a press does. A press goes through <see cref="Press"/>, from a tap or from the keys 1 to 3.
/// </summary>
public sealed class SkillBtn : Component, ISkillButton
{
    public const string HpFullMessage = "HP has reached maximum";
    public const string CastingMessage = "Skill is casting";
    public const string NeedEnemyMessage = "Need an enemy target";
    public static readonly Color MessageColor = new(1, 1, 1, 1);

    public Skill? skill;

    /// <summary>The ammunition button (the first one): it plays its own sound when pressed.</summary>
    public bool bBulletBtn;
    public Image? cdMask;
    public Image? selImg;

    private bool wired;
    private RenderSystem? renders;

    /// <summary>The message the last refused press showed (empty when the last press went through).</summary>
    public string lastRefusal { get; private set; } = "";

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        gameObject.GetComponent<Button>()?.onClick.AddListener(Press);
        selImg = transform.Find("selImg")?.gameObject.GetComponent<Image>();
        selImg?.gameObject.SetActive(false);
        cdMask = transform.Find("cdMask")?.gameObject.GetComponent<Image>();
    }

    /// <summary>Binds the button to a skill for the rest of the battle and shows its icon.</summary>
    public void Init(Skill theSkill)
    {
        Wire();
        skill = theSkill;
        var icon = transform.Find("icon")?.gameObject.GetComponent<Image>();
        if (icon == null) return;
        icon.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, theSkill.icon);
        icon.color = icon.sprite != null ? Color.white : Color.clear;
    }

    /// <summary>The battle screen binds its buttons to the slots of this device's tank (a slot may be empty).</summary>
    public void Bind(Skill? theSkill, bool isBulletBtn)
    {
        bBulletBtn = isBulletBtn;
        if (theSkill != null) Init(theSkill);
        else skill = null;
    }

    protected override void Update()
    {
        // Mask and indicator are only looked at: where no frame is drawn they wait.
        if (skill != null && (renders ??= RenderSystem.Of(runtime)).drawsFrames) Refresh();
    }

    /// <summary>Brings mask and indicator up to the skill's state (every frame; tests call it directly).</summary>
    public void Refresh()
    {
        var s = skill;
        if (s == null) return;
        if (cdMask != null)
        {
            var cooling = s.isCD;
            if (cdMask.gameObject.activeSelf != cooling) cdMask.gameObject.SetActive(cooling);
            if (cooling) cdMask.fillAmount = 1f - s.cdTotal / s.cdTime;
        }
        if (selImg == null) return;
        if (!s.isTransition)
        {
            if (selImg.gameObject.activeSelf != s.isSelect) selImg.gameObject.SetActive(s.isSelect);
            return;
        }
        if (!selImg.gameObject.activeSelf) selImg.gameObject.SetActive(true);
        if (s.frontTotal < s.frontTime) selImg.fillAmount = s.frontTotal / s.frontTime;
        else if (s.endTotal < s.endTime) selImg.fillAmount = 1f - s.endTotal / s.endTime;
    }

    /// <summary>
    /// What a tap on the button does, with its checks: a repair at full health, a phase already running
    /// and a missing target are refused with a message; an armed skill is disarmed; otherwise it is used.
    /// </summary>
    public void Press()
    {
        if (bBulletBtn)
        {
            var own = gameObject.GetComponent<AudioSource>();
            if (own != null) own.Play();
            else UIManager.instance.PlayClick();
        }
        lastRefusal = "";
        var s = skill;
        if (s == null || s.owner.isDead) return;
        var owner = s.owner;
        if (s is RepairSkill && owner.curHp == owner.hp) { Refuse(HpFullMessage); return; }
        if (s.isSelect) { s.CanncelSkill(); return; }
        if (owner.isTransition) { Refuse(CastingMessage); return; }
        if (!s.needEnemy || owner.turret?.target != null) { s.UseSkill(); return; }
        Refuse(NeedEnemyMessage);
    }

    private void Refuse(string key)
    {
        lastRefusal = key;
        var parent = transform.parent?.gameObject;
        UIManager.instance.ShowMessage(DataManager.instance.GetLanguage(key), parent, MessageColor);
    }
}
