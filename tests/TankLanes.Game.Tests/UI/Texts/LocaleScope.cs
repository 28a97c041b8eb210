using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Battle;

namespace TankLanes.Game.Tests.UI.Texts;

/// <summary>
/// The game's texts in one locale for the length of a test, chosen as a player chooses it: the setting
/// "game.locale" (which every game started in the scope applies), and the process's data service switched
/// at once (for a battle, which reads the texts without starting a game). Both are put back afterwards.
/// </summary>
internal sealed class LocaleScope : IDisposable
{
    private readonly Settings before = Settings.Current;
    private readonly DataManager data;
    private readonly string wasLocale;

    public LocaleScope(string locale)
    {
        var s = new Settings(_ => null);
        s.LoadJson(TestAssets.ReadText("settings.json"));
        s.Set(PlayerSettings.LocaleKey, locale);
        Settings.Current = s;
        using (var setup = new GameRuntime(new HeadlessPlatform())) TestNet.EnsureData(setup);
        data = DataManager.instance;
        wasLocale = data.CurrentLocale;
        data.SetLocale(locale);
    }

    public void Dispose()
    {
        Settings.Current = before;
        data.SetLocale(wasLocale);
    }
}
