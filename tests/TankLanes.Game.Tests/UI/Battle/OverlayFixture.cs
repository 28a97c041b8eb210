using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;

namespace TankLanes.Game.Tests.UI.Battle;

/// <summary>A bare runtime with the interface sheet, the bubble template and a window "battleUI" to hang pieces on.</summary>
internal sealed class OverlayFixture : IDisposable
{
    private static readonly Lazy<SpriteSheet> Sheet = new(UiArt.BuildUi);

    public readonly GameRuntime rt;
    public readonly Canvas window;

    public OverlayFixture()
    {
        rt = new GameRuntime(new HeadlessPlatform());
        TestNet.EnsureData(rt);
        Use(rt);
        rt.Scenes.Register("BattleScene", _ => { });
        rt.Scenes.LoadNow("BattleScene");
        window = UIBuild.ScreenCanvas(rt, "battleUI");
    }

    /// <summary>Gives a runtime the "ui" sheet (drawn once per test run), the bubble template and the window service.</summary>
    public static void Use(GameRuntime rt)
    {
        if (!rt.Resources.Contains(UIManager.UiSheet)) rt.Resources.Register(UIManager.UiSheet, Sheet.Value);
        UITemplates.Register(rt);
        UIManager.Init(rt);
        BubbleMessage.lastMsg = "";
    }

    /// <summary>A unit-less overlay, as the unit template builds it.</summary>
    public HUD Hud(string name = "HUD")
    {
        var go = new GameObject(name, rt);
        return HUDTemplate.Build(go);
    }

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f) rt.Frame(0.02f);
    }

    public void Dispose()
    {
        rt.Dispose();
        UIManager.Reset();
        BubbleMessage.lastMsg = "";
    }
}
