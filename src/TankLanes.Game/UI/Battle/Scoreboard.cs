/*
 * Writes the state of a battle into a board of named child objects. Fill runs FillSide once per
 * column, and each run filters the same unit list by side, sorts the tanks, then writes rows,
 * towers and keep. Kills and deaths come from the BattleTally, everything else from the units.
 * Children are looked up by path on every call and a missing one is skipped silently, so the names
 * must match those ScoreboardLayout gives.
 */
using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Report;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The scoreboard shown while Tab is held: every tank of both sides (this device's side on the left) with
/// its kills and deaths as this peer has seen them, most kills first, this device's own tank in gold; the
/// towers each side still has standing and each keep's hit points.
/// </summary>
public sealed class Scoreboard : Component
{
    public const string OurSide = "Our side", EnemySide = "Enemy side", TowersStanding = "Towers standing", Keep = "Keep", Title = "Scoreboard";

    /// <summary>
    /// Shared by both columns: each FillSide run clears it first, so it holds one side's tanks at a
    /// time.
    /// </summary>
    private readonly List<Tank> side = new();

    /// <summary>Fills the board from the units of the battle now.</summary>
    public void Fill(IReadOnlyList<Tank> units, Tank? local, bool localSide)
    {
        var tally = BattleTally.Of(runtime);
        SetText("titleTxt", Lang(Title));
        // localSide is compared with Tank.isEnemy, so it is the flag value this device's side
        // carries, and its negation picks the other column.
        FillSide("ours", units, localSide, local, tally, Lang(OurSide), SidePalettes.Current.friendText);
        FillSide("theirs", units, !localSide, local, tally, Lang(EnemySide), SidePalettes.Current.foeText);
    }

    private void FillSide(string column, IReadOnlyList<Tank> units, bool isEnemy, Tank? local, BattleTally tally, string heading, Color headingColour)
    {
        SetText(column + "/sideTxt", heading);
        if (transform.Find(column + "/sideTxt")?.gameObject.GetComponent<Text>() is { } h && h.color != headingColour) h.color = headingColour;
        side.Clear();
        var towers = 0;
        var towerCount = 0;
        Tank? keep = null;
        foreach (var u in units)
        {
            if (!u.IsAlive || u.isEnemy != isEnemy) continue;
            switch (u.category)
            {
                case Tank.CATEGORY_TANK: side.Add(u); break;
                case Tank.CATEGORY_TOWER:
                    // A fallen tower that passes the check above still counts in the total: three
                    // towers, one at 0 hit points, read "2/3".
                    towerCount++;
                    if (!u.isDead && u.curHp > 0) towers++;
                    break;
                case Tank.CATEGORY_FORTRESS: keep = u; break;
            }
        }
        // List.Sort is not stable, so equal kills fall back to the lower netId; otherwise tied
        // rows could swap between fills. Kills 3, 1, 3 for ids 9, 4, 2 give the order 2, 9, 4.
        side.Sort((a, b) =>
        {
            var k = tally.KillsOf(b.netId).CompareTo(tally.KillsOf(a.netId));
            return k != 0 ? k : a.netId.CompareTo(b.netId);
        });
        // Rows without a tank are hidden, and tanks sorted past the last row are not shown.
        for (var i = 0; i < ScoreboardLayout.RowsPerSide; i++)
        {
            var row = transform.Find(column + "/row" + i)?.gameObject;
            if (row == null) continue;
            var has = i < side.Count;
            row.SetActive(has);
            if (!has) continue;
            var t = side[i];
            // The own tank is tested first, so it stays gold even when dead.
            var colour = t == local ? UISkin.Gold : t.isDead ? UISkin.Cream.WithAlpha(0.55f) : UISkin.Cream;
            SetRow(row.transform, "nameTxt", t.name, colour);
            SetRow(row.transform, "killTxt", tally.KillsOf(t.netId).ToString(CultureInfo.InvariantCulture), colour);
            SetRow(row.transform, "deathTxt", tally.DeathsOf(t.netId).ToString(CultureInfo.InvariantCulture), colour);
            // A mark that has its sprite is left alone; while the sprite is missing, the lookup is
            // repeated and the side's colour stands in.
            if (row.transform.Find("sideMark")?.gameObject.GetComponent<Image>() is { } mark && mark.sprite == null)
            {
                var foe = t.isEnemy != (local?.isEnemy ?? false);
                mark.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, foe ? SideMarks.Foe : SideMarks.Friend);
                if (mark.sprite == null) mark.color = foe ? SidePalettes.Current.foeText : SidePalettes.Current.friendText;
            }
        }
        SetText(column + "/towerTxt", $"{Lang(TowersStanding)}: {towers}/{towerCount}");
        // A side with no keep in the list reads "0/0"; a dead keep reads 0 over its full hit
        // points.
        var hp = keep == null ? 0 : keep.isDead ? 0 : keep.curHp;
        SetText(column + "/keepTxt", $"{Lang(Keep)}: {hp.ToString(CultureInfo.InvariantCulture)}/{(keep?.hp ?? 0).ToString(CultureInfo.InvariantCulture)}");
    }

    private static void SetRow(Transform row, string child, string text, Color colour)
    {
        var t = row.Find(child)?.gameObject.GetComponent<Text>();
        if (t == null) return;
        // Comparing first means a repeated fill assigns only what changed.
        if (t.text != text) t.text = text;
        if (t.color != colour) t.color = colour;
    }

    private void SetText(string path, string text)
    {
        var t = transform.Find(path)?.gameObject.GetComponent<Text>();
        if (t != null && t.text != text) t.text = text;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
