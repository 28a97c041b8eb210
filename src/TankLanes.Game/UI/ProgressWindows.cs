using TankLanes.Engine.Core;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.UI.Research;
using TankLanes.Game.UI.Upgrade;

namespace TankLanes.Game.UI;

/// <summary>The upgrade and research windows of the menu scene, their dialogs and their pictures.</summary>
public static class ProgressWindows
{
    /// <summary>Templates and pictures; once per runtime, at start-up.</summary>
    public static void Register(GameRuntime rt)
    {
        ProgressArt.Register(rt);
        UpgradeDialogTemplate.Register(rt);
        ResearchTemplates.Register(rt);
    }

    /// <summary>The hidden windows "UpgradeUI" and "ResearchUI", built with the menu scene.</summary>
    public static void Build(GameRuntime rt)
    {
        if (!rt.Templates.Contains(UpgradeButton.DialogTemplate)) Register(rt);
        UpgradeUILayout.Build(rt);
        ResearchUILayout.Build(rt);
    }
}
