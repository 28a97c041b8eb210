using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>Swaps the key legend between keyboard keys and pad buttons as the player changes device.</summary>
public sealed class KeyLegendSwitch : Component
{
    private Text? text;
    private bool? shownPad;

    protected override void Start()
    {
        text = transform.Find("legendTxt")?.gameObject.GetComponent<Text>();
    }

    protected override void Update()
    {
        var pad = runtime.Platform.Input.PadInUse;
        if (pad == shownPad || text == null) return;
        shownPad = pad;
        text.text = KeyLegend.TextFor(runtime, pad, BattlePause.CanPause);
    }
}
