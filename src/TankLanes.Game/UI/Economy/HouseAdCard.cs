using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Economy;

/// <summary>
/// The full-window card of a house advertisement: a picture of the promoted game, its name and line,
/// a countdown on real time and a close button. It covers the whole window above every other screen, so
/// nothing behind it takes a click while it shows. A rewarded card reports the reward once when the count
/// reaches zero and closes; the close is reported exactly once, also when the card goes with its scene.
/// </summary>
public sealed class HouseAdCard : Component
{
    public const string ObjectName = "AdCard";
    public const int SortingOrder = 5000;
    public const string RewardInText = "Reward in";
    public const string ClosesInText = "Closes in";
    public const string AdvertisementText = "Advertisement";

    private Action? earned;
    private Action? closed;
    private bool rewarded;
    private float remaining;
    private Text? countTxt;
    private Image? timeBar;
    private float total = 1;
    private int shownSeconds = -1;

    /// <summary>Seconds a rewarded card must stay up (setting "ads.rewardedSeconds", default 5).</summary>
    public static float RewardedSeconds() => Seconds("ads.rewardedSeconds", 5f);

    /// <summary>Seconds an interstitial stays up unless closed (setting "ads.interstitialSeconds", default 4).</summary>
    public static float InterstitialSeconds() => Seconds("ads.interstitialSeconds", 4f);

    public float Remaining => remaining;

    public static HouseAdCard Show(GameRuntime rt, GoodsData? promoted, bool rewarded, float seconds, Action earned, Action closed)
    {
        var canvas = UIBuild.ScreenCanvas(rt, ObjectName, SortingOrder);
        var shade = canvas.gameObject.AddComponent<Image>();
        shade.color = new Color(0.02f, 0.03f, 0.02f, 0.9f);
        shade.raycastTarget = true;
        canvas.GetComponent<RectTransform>()!.Stretch();

        var size = new Vector2(820, 560);
        var panel = UIKit.Panel(canvas, "bg", Vector2.Zero, size);
        panel.raycastTarget = true;
        UIKit.Label(panel, "titleTxt", Lang(AdvertisementText), UISkin.SmallSize, UISkin.Cream.WithAlpha(0.75f),
            new Vector2(-size.X / 2 + 36 + 120, size.Y / 2 - 34), new Vector2(240, 28), TextAnchor.MiddleLeft);
        var pictureRect = UIBuild.Child(panel, "promoImg");
        pictureRect.Place(UIKit.Centre, new Vector2(0, 60), new Vector2(700, 320));
        var picture = pictureRect.gameObject.AddComponent<RawImage>();
        picture.texture = promoted == null ? null : PromoArt.Get(rt, promoted.icon);
        UIKit.Label(panel, "nameTxt", promoted == null ? "" : Lang(promoted.name), UISkin.TitleSize, UISkin.Gold,
            new Vector2(0, -135), new Vector2(700, 48));
        var info = UIKit.Label(panel, "infoTxt", promoted == null ? "" : Lang(promoted.info), UISkin.BodySize, UISkin.Cream,
            new Vector2(0, -180), new Vector2(700, 40));
        info.bestFit = true;
        info.minFontSize = 14;
        info.maxFontSize = UISkin.BodySize;
        var count = UIKit.Label(panel, "countTxt", "", UISkin.BodySize, UISkin.Cream, new Vector2(0, -216), new Vector2(500, 32));
        // The time left as a bar that empties, so the wait reads at a glance.
        var bar = UIKit.Bar(panel, "timeBar", rewarded ? UISkin.Gold : UISkin.OliveLight, new Vector2(0, -246), new Vector2(420, 12));
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.fillAmount = 1;
        var closeBtn = UIKit.CloseButton(panel, new Vector2(size.X / 2 - 34, size.Y / 2 - 34));
        // While the card shows it takes the keys (nothing behind it is pressed); Escape closes it.
        var scope = canvas.gameObject.AddComponent<FocusScope>();
        scope.backButton = closeBtn;
        scope.modal = true;

        var card = canvas.gameObject.AddComponent<HouseAdCard>();
        card.earned = earned;
        card.closed = closed;
        card.rewarded = rewarded;
        card.remaining = MathF.Max(0.1f, seconds);
        card.countTxt = count;
        card.timeBar = bar;
        card.total = card.remaining;
        card.ShowCount();
        return card;
    }

    protected override void Start()
    {
        var close = transform.Find("bg/closeBtn")?.gameObject.GetComponent<Button>();
        close?.onClick.AddListener(() =>
        {
            UIManager.instance.PlayClose();
            Close();
        });
    }

    protected override void Update()
    {
        if (closed == null) return;
        // Real time: the result window stops game time while the card shows over it.
        remaining -= runtime.Time.unscaledDeltaTime;
        if (remaining > 0)
        {
            ShowCount();
            return;
        }
        if (rewarded)
        {
            var pay = earned;
            earned = null;
            pay?.Invoke();
        }
        Close();
    }

    /// <summary>Takes the card down; a rewarded card closed before its count ran out pays nothing.</summary>
    public void Close()
    {
        var done = closed;
        closed = null;
        earned = null;
        if (!gameObject.IsDestroyed) runtime.Destroy(gameObject);
        done?.Invoke();
    }

    protected override void OnDestroy()
    {
        var done = closed;
        closed = null;
        earned = null;
        done?.Invoke();
    }

    private void ShowCount()
    {
        if (timeBar != null) timeBar.fillAmount = Math.Clamp(remaining / total, 0f, 1f);
        var whole = (int)MathF.Ceiling(remaining);
        if (whole == shownSeconds || countTxt == null) return;
        shownSeconds = whole;
        countTxt.text = Lang(rewarded ? RewardInText : ClosesInText) + " " + whole.ToString(CultureInfo.InvariantCulture);
    }

    private static float Seconds(string key, float fallback)
    {
        try
        {
            var v = Settings.Current.GetFloat(key, fallback);
            return float.IsFinite(v) && v > 0 && v <= 60 ? v : fallback;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException)
        {
            return fallback;
        }
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
