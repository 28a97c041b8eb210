using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using static TankLanes.Game.UI.ScreenParts;

namespace TankLanes.Game.UI.Research;

/// <summary>
/// The research window "Technology": six tabs, three with the national trees and three with the notice
/// that their branch opens in a later version. Switching tabs only shows another page.
/// </summary>
public sealed class ResearchUI : Component
{
    public const string WindowName = "ResearchUI";

    public static readonly string[] TabNames = { "Germany", "USSR", "America", "U.K.", "France", "China" };
    public static readonly string[] PageNames = { "germanTree", "sovietTree", "americaTree", "englishTree", "frenchTree", "chinaTree" };
    public const string ClosedBranchText = "Subsequent versions open this branch";

    private bool wired;

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        this.SetText("titleTxt", Loc("Technology"));
        for (var i = 0; i < TabNames.Length; i++)
        {
            this.SetText($"tabGroup/tab{i + 1}/tabTxt", Loc(TabNames[i]));
            var page = this.Child("pages/" + PageNames[i]);
            if (this.Part<Toggle>($"tabGroup/tab{i + 1}") is { } tab && page != null)
            {
                tab.onValueChanged.AddListener(on => page.SetActive(on));
                page.SetActive(tab.isOn);
            }
        }
        for (var i = 3; i < PageNames.Length; i++) this.SetText("pages/" + PageNames[i] + "/infoTxt", Loc(ClosedBranchText));
        this.OnClick("backBtn", OnBackClick);
    }

    public void OnBackClick()
    {
        UIManager.instance.PlayClose();
        gameObject.SetActive(false);
        UIManager.instance.GetWindow("StartUI")?.SetActive(true);
    }
}
