using System.Globalization;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The revival countdown after this device's tank dies: one second after the death it opens showing one
/// less than the seconds given, counts down once a second with the ring "timeImg" emptying, reaches 0
/// and closes one second later, its own sound playing while it is open.
/// </summary>
public sealed class CountDownUI : Component
{
    public int total = 1;
    public int count = -1;

    private Text? numTxt;
    private Image? timeImg;
    private AudioSource? sound;
    private bool found;

    private void FindParts()
    {
        if (found) return;
        found = true;
        numTxt = transform.Find("numTxt")?.gameObject.GetComponent<Text>();
        timeImg = transform.Find("timeImg")?.gameObject.GetComponent<Image>();
        sound = gameObject.GetComponent<AudioSource>();
    }

    protected override void Awake() => FindParts();

    /// <summary>Starts a countdown of <paramref name="time"/> seconds (a running one is replaced).</summary>
    public void ShowCountDown(int time)
    {
        FindParts();
        runtime.Tweens.Kill(this);
        total = count = time;
        if (numTxt != null) numTxt.text = time.ToString(CultureInfo.InvariantCulture);
        if (timeImg != null) timeImg.fillAmount = 1;
        var tweens = runtime.Tweens;
        tweens.DelayedCall(1f, Open, this);
        tweens.DelayedCall(time + 1f, Close, this);
        tweens.Repeat(1f, time + 1, Tick, this);
    }

    private void Open()
    {
        gameObject.SetActive(true);
        sound?.Play();
    }

    private void Close()
    {
        sound?.Stop();
        gameObject.SetActive(false);
    }

    private void Tick()
    {
        if (count <= 0) return;
        count--;
        if (numTxt != null) numTxt.text = count.ToString(CultureInfo.InvariantCulture);
        if (timeImg != null) timeImg.fillAmount = total <= 0 ? 0 : (float)count / total;
    }
}
