using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Economy;

/// <summary>
/// One row of the promotion shop: the promoted game's picture, name and line, and "Open", which opens its
/// store page when the store application is there and its web page otherwise. Addresses go to the desktop
/// only when they are plain web addresses; a store address the desktop refuses falls back to the web one.
/// </summary>
public sealed class ShopItem : Component
{
    public const string TemplatePath = "prefab/ShopItem";
    public const string StorePackage = "com.android.vending";
    public static readonly Vector2 Size = new(1040, 150);

    public GoodsData? cfg;
    private bool wired;

    public static void Register(GameRuntime rt) => rt.Templates.Register(TemplatePath, () => BuildTemplate(rt));

    private static GameObject BuildTemplate(GameRuntime rt)
    {
        var go = new GameObject("ShopItem", rt);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = Size;
        go.AddComponent<LayoutElement>().preferredHeight = Size.Y;
        var plate = go.AddComponent<Image>();
        plate.sprite = UISkin.Get(rt, UISkin.Button);
        plate.type = ImageType.Sliced;
        plate.pixelsPerUnitMultiplier = UISkin.Density;
        var picRect = UIBuild.Child(plate, "RawImage");
        picRect.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(290, 132));
        picRect.gameObject.AddComponent<RawImage>();
        UIKit.Label(plate, "nameTxt", "", UISkin.TitleSize - 6, UISkin.Gold, new Vector2(33, 34), new Vector2(460, 44), TextAnchor.MiddleLeft);
        var info = UIKit.Label(plate, "infoTxt", "", UISkin.BodySize, UISkin.Cream, new Vector2(33, -22), new Vector2(460, 60), TextAnchor.UpperLeft);
        info.bestFit = true;
        info.minFontSize = 14;
        info.maxFontSize = UISkin.BodySize;
        UIKit.Label(plate, "priceTxt", "", UISkin.BodySize, UISkin.Cream, new Vector2(380, 40), new Vector2(200, 30));
        UIKit.Button(plate, "buyBtn", "Open", new Vector2(400, -10), new Vector2(180, 64), primary: true);
        go.AddComponent<ShopItem>();
        return go;
    }

    public void Init(GoodsData data)
    {
        cfg = data;
        SetText("buyBtn/btnTxt", Lang("Open"));
        SetText("nameTxt", Lang(data.name));
        SetText("infoTxt", Lang(data.info));
        if (transform.Find("RawImage")?.gameObject.GetComponent<RawImage>() is { } raw) raw.texture = PromoArt.Get(runtime, data.icon);
        transform.Find("priceTxt")?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        transform.Find("buyBtn")?.gameObject.GetComponent<Button>()?.onClick.AddListener(OnItemClick);
    }

    public void OnItemClick()
    {
        if (cfg == null) return;
        UIManager.instance.PlayClick();
        var opener = Opener(runtime);
        if (IsInstallApp(StorePackage) && !string.IsNullOrEmpty(cfg.scheme) && opener.Open(cfg.scheme)) return;
        if (string.IsNullOrEmpty(cfg.bakURL) || !opener.Open(cfg.bakURL))
            Log.Warn($"shop: '{cfg.name}' has no address the desktop could open");
    }

    /// <summary>Whether the store application is there: a setting on the desktop ("shop.storeInstalled", false by default).</summary>
    public bool IsInstallApp(string packageAndroidName)
    {
        try { return Settings.Current.GetBool("shop.storeInstalled", false); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException)
        {
            Log.Warn($"shop: could not read shop.storeInstalled ({e.Message}); taking {packageAndroidName} as absent");
            return false;
        }
    }

    /// <summary>The runtime's address opener: the desktop's, unless a test put its own in its place.</summary>
    public static IAddressOpener Opener(GameRuntime rt) => rt.Services.GetOrAdd<IAddressOpener>(() => new SystemAddressOpener());

    private void SetText(string path, string text)
    {
        if (transform.Find(path)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
