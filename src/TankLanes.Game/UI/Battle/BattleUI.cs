using TankLanes.Engine.Core;
using TankLanes.Game.Battle;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The battle screen "battleUI" in its first, plain form: it keeps the kill feed, the counters, the
/// revival countdown and the result as text for whatever draws the screen.
/// </summary>
public sealed class BattleUI : Component
{
    public const int MaxKillRecords = 5;

    public SceneLogic? sceneLogic;
    public readonly List<(string info, bool bRed, bool bMurder)> killRecords = new();
    public int killNum;
    public int deathNum;
    public int countDown;
    public string? resultText;
    public bool isInit { get; private set; }
    public int viewPortFits { get; private set; }

    public void Init(SceneLogic logic)
    {
        sceneLogic = logic;
        isInit = true;
    }

    /// <summary>Fits the screen's viewport to the camera's size; the plain screen only counts the requests.</summary>
    public void SetViewPortScale() => viewPortFits++;

    public void ShowKillRecord(string info, bool bRed, bool bMurder)
    {
        killRecords.Add((info, bRed, bMurder));
        if (killRecords.Count > MaxKillRecords) killRecords.RemoveAt(0);
    }

    public void ShowCountDown(int seconds) => countDown = seconds;
    public void SetKillNum(int value) => killNum = value;
    public void SetDeathNum(int value) => deathNum = value;

    public void ShowResult(int type, int money, int gold, int kills, int deaths)
    {
        resultText = $"{(type > 0 ? "Victory" : type < 0 ? "Defeat" : "Draw")}: {money} silver, {gold} gold, {kills} kills, {deaths} deaths";
        gameObject.SetActive(false);
    }
}
