using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI;

/// <summary>
/// The dialog that asks the player to confirm, optionally showing a price. Its creator fills it
/// (<see cref="ShowMessage"/>, <see cref="HideAdsIcon"/>, <see cref="onConfirm"/>) and places it with
/// <see cref="UIManager.PopUpDialog"/>; on its first frame it labels and wires its buttons: OK runs the
/// listeners and closes it, the close button only closes it.
/// </summary>
public sealed class MessageBox : Component
{
    /// <summary>Listeners run in order when OK is pressed.</summary>
    public readonly UIEvent onConfirm = new();

    private GameObject? Child(string path) => transform.Find(path)?.gameObject;

    protected override void Start()
    {
        SetText("titleTxt", Lang("Message"));
        if (Child("closeBtn")?.GetComponent<Button>() is { } close)
            close.onClick.AddListener(() =>
            {
                UIManager.instance.PlayClose();
                Destroy(gameObject);
            });
        if (Child("okBtn")?.GetComponent<Button>() is { } ok) ok.onClick.AddListener(OnBtnClick);
        SetText("okBtn/btnTxt", Lang("OK"));
    }

    public void ShowMessage(string info, int coin, bool bGold)
    {
        SetText("infoTxt", info);
        var coinImg = Child("coinImg");
        if (coin < 0)
        {
            if (Child("infoTxt") is { } t) t.transform.localPosition = new Vector3(0, 40, 0);
            coinImg?.SetActive(false);
            return;
        }
        SetText("coinImg/moneyTxt", "x" + coin);
        if (coinImg?.GetComponent<Image>() is { } img)
        {
            img.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, bGold ? "icon_jinbiu" : "icon_yinbi")
                ?? UISkin.Get(runtime, bGold ? UISkin.CoinGold : UISkin.CoinSilver);
        }
    }

    public void HideAdsIcon(bool value)
    {
        Child("okBtn/adsIcon")?.SetActive(!value);
        if (Child("okBtn/btnTxt") is { } t) t.transform.localPosition = value ? Vector3.Zero : new Vector3(10, 0, 0);
    }

    public void OnBtnClick()
    {
        UIManager.instance.PlayClick();
        onConfirm.Invoke();
        Destroy(gameObject);
    }

    private void SetText(string path, string text)
    {
        if (Child(path)?.GetComponent<Text>() is { } t) t.text = text;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
