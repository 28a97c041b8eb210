using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Economy;

/// <summary>
/// The currency bar at the top of the menu windows: gold and silver, each counter shaking with a coin
/// jingle when its value changes, and an offer on each plate to watch an advertisement for 20 gold or
/// 200 silver. A tap on the bar away from its buttons picks the offer by how far it lands from the gold plate.
/// </summary>
public sealed class MoneyBar : Component, IPointerClickHandler
{
    public const string ObjectName = "MoneyBar";
    public const string OfferText = "Watch ads to get ";
    public const string GoldSound = "sound/goldGain";
    /// <summary>Taps closer than this to the gold plate's centre (in the bar's units) ask for gold.</summary>
    public const float GoldReach = 120f;
    public const int GoldOffer = 20, SilverOffer = 200;

    public RectTransform? goldBar;
    public RectTransform? silverBar;
    public Text? goldTxt;
    public Text? silverTxt;
    public int oldSilver;
    public int oldGold;

    private bool wired;

    /// <summary>Puts a currency bar at the top right of a menu window (<paramref name="position"/>: its top right corner from the window's).</summary>
    public static MoneyBar Build(Component window, Vector2? position = null)
    {
        var root = UIBuild.Child(window, ObjectName);
        root.Place(new Vector2(1, 1), position ?? new Vector2(-30, -42), new Vector2(520, 60));
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        hit.raycastTarget = true;
        Plate(root, "goldBar", new Vector2(-130, 0), UISkin.CoinGold, "goldTxt", "goldAdd");
        Plate(root, "silverBar", new Vector2(130, 0), UISkin.CoinSilver, "silverTxt", "silverAdd");
        return root.gameObject.AddComponent<MoneyBar>();
    }

    private static void Plate(RectTransform root, string name, Vector2 position, string coin, string text, string add)
    {
        var plate = UIKit.Skinned(root, name, UISkin.Inset, ImageType.Sliced, position, new Vector2(240, 52));
        plate.pixelsPerUnitMultiplier = UISkin.Density;
        plate.raycastTarget = false;
        var icon = UIKit.Skinned(plate, "coinImg", coin, ImageType.Simple, new Vector2(-94, 0), new Vector2(42, 42));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var t = UIKit.Label(plate, text, "0", UISkin.BodySize + 2, UISkin.Cream, new Vector2(-4, 0), new Vector2(130, 40), TextAnchor.MiddleCenter);
        t.raycastTarget = false;
        var plus = UIKit.Button(plate, add, "+", new Vector2(94, 0), new Vector2(44, 44), primary: true);
        plus.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.fontSize = 30;
    }

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        goldBar = transform.Find("goldBar")?.gameObject.GetComponent<RectTransform>();
        silverBar = transform.Find("silverBar")?.gameObject.GetComponent<RectTransform>();
        goldTxt = transform.Find("goldBar/goldTxt")?.gameObject.GetComponent<Text>();
        silverTxt = transform.Find("silverBar/silverTxt")?.gameObject.GetComponent<Text>();
        transform.Find("silverBar/silverAdd")?.gameObject.GetComponent<Button>()?.onClick.AddListener(OnSilverClick);
        transform.Find("goldBar/goldAdd")?.gameObject.GetComponent<Button>()?.onClick.AddListener(OnGoldClick);
        DataManager.instance.AddEventListener(GameEvents.SaveDataChange, this, OnDataChange);
        var p = DataManager.instance.storage;
        oldGold = p.gold;
        oldSilver = p.coin;
        Show(goldTxt, oldGold);
        Show(silverTxt, oldSilver);
    }

    protected override void OnDestroy()
    {
        if (DataManager.IsCreated) DataManager.instance.RemoveEventListener(GameEvents.SaveDataChange, this, OnDataChange);
    }

    /// <summary>Shows the profile's gold and silver, shaking and ringing each counter that changed.</summary>
    public void OnDataChange()
    {
        var p = DataManager.instance.storage;
        if (p.gold != oldGold)
        {
            oldGold = p.gold;
            Changed(goldTxt, oldGold);
        }
        if (p.coin != oldSilver)
        {
            oldSilver = p.coin;
            Changed(silverTxt, oldSilver);
        }
    }

    private void Changed(Text? counter, int value)
    {
        Show(counter, value);
        if (counter == null) return;
        counter.transform.localScale = Vector3.One;
        runtime.Tweens.ShakeScale(counter.transform, 0.5f, 1f, 10, 90f, true);
        if (runtime.Resources.Contains(GoldSound) && runtime.Resources.Load<AudioClip>(GoldSound) is { } clip) runtime.Platform.Audio.Play(clip, 1f, false);
    }

    private static void Show(Text? counter, int value)
    {
        if (counter != null) counter.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnGoldClick() => Offer(true);

    public void OnSilverClick() => Offer(false);

    private void Offer(bool gold)
    {
        UIManager.instance.PlayClick();
        var box = runtime.Templates.Instantiate(UIManager.MessageBoxTemplate)?.GetComponent<MessageBox>();
        if (box == null) return;
        var parent = transform.parent?.gameObject ?? gameObject;
        UIManager.instance.PopUpDialog(box.gameObject, parent);
        box.ShowMessage(Lang(OfferText), gold ? GoldOffer : SilverOffer, gold);
        box.onConfirm.AddListener(() => AdsManager.For(runtime).ShowRewardedAd(gold ? 2 : 1, 0));
    }

    /// <summary>A click on the bar that missed both "+" buttons still makes an offer: gold if it landed by the gold plate, silver otherwise.</summary>
    public void OnPointerClick(PointerEventData eventData) => OnBarTap(eventData.position);

    public void OnBarTap(Vector2 screenPosition)
    {
        if (goldBar == null) Start();
        if (goldBar == null) return;
        var r = goldBar.screenRect;
        var unitsPerPixel = r.width > 0 ? goldBar.width / r.width : 1f;
        var dx = MathF.Abs(screenPosition.X - r.center.X) * unitsPerPixel;
        if (dx < GoldReach) OnGoldClick();
        else OnSilverClick();
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
