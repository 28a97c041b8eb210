using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI;

/// <summary>
/// The short floating message over a window: it waits above the window's middle, drifts upwards and
/// vanishes (positions and times below). Only one exists at a time; <see cref="lastMsg"/> keeps its
/// text while it lives.
/// </summary>
public sealed class BubbleMessage : Component
{
    public const float RestY = 168, RiseTo = 268, RiseDelay = 0.5f, RiseTime = 1f, Life = 1.5f, Height = 44, Margin = 100;

    /// <summary>What the living bubble says; empty while there is none.</summary>
    public static string lastMsg = "";

    private bool ended;

    public void showMessage(string msg, GameObject parentWnd, Color color)
    {
        lastMsg = msg;
        var info = transform.Find("infoTxt")?.gameObject.GetComponent<Text>();
        var width = 0f;
        if (info != null)
        {
            info.text = msg;
            info.color = color;
            width = info.FitWidthToContent();
        }
        var rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(width + Margin, Height);
        transform.SetParent(parentWnd.transform, false);
        transform.localPosition = new Vector3(0, RestY, 0);
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
        runtime.Tweens.MoveLocalY(transform, RiseTo, RiseTime).Delay(RiseDelay);
        Invoke(nameof(End), End, Life);
    }

    private void End()
    {
        Release();
        Destroy(gameObject);
    }

    // A bubble that goes with its window (a scene change) must not keep every later bubble out.
    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (ended) return;
        ended = true;
        lastMsg = "";
    }
}
