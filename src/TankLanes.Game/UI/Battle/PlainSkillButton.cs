using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle.Skills;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// A skill button in its plain form, used where the button carries no richer one: it shows the bound
/// skill's icon and cool-down, and a tap (or its key) applies <see cref="SkillPressRules"/>.
/// </summary>
public sealed class PlainSkillButton : Component, ISkillButton
{
    public Skill? skill;
    public bool bBulletBtn;
    private Image? cdMask;
    private bool wired;

    protected override void Start() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        cdMask = transform.Find("cdMask")?.gameObject.GetComponent<Image>();
        gameObject.GetComponent<Button>()?.onClick.AddListener(Press);
    }

    public void Bind(Skill? theSkill, bool isBulletBtn)
    {
        Wire();
        skill = theSkill;
        bBulletBtn = isBulletBtn;
        var icon = transform.Find("icon")?.gameObject.GetComponent<Image>();
        if (icon == null || theSkill == null) return;
        icon.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, theSkill.icon);
        icon.color = icon.sprite != null ? Engine.Rendering.Color.white : Engine.Rendering.Color.clear;
    }

    public void Press()
    {
        if (bBulletBtn) UIManager.instance.PlayClick();
        SkillPressRules.Press(skill, transform.parent?.gameObject);
    }

    protected override void Update()
    {
        if (skill == null || cdMask == null) return;
        var cooling = skill.isCD;
        if (cdMask.gameObject.activeSelf != cooling) cdMask.gameObject.SetActive(cooling);
        if (cooling && skill.cdTime > 0) cdMask.fillAmount = 1f - skill.cdTotal / skill.cdTime;
    }
}
