/*
 * Creates the object tree that Scoreboard later fills: a panel, a title and two columns built
 * alike by Column. Build places the parts by offsets from the centre, with y growing upwards,
 * attaches the Scoreboard component and returns the board inactive. The child names are the link
 * between the two classes, as Scoreboard finds its texts and images by these paths, so a renamed
 * child would simply stop being updated.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Builds the scoreboard "scoreBoard" of the battle screen (hidden until Tab is held): a centred panel
/// with a column per side ("ours", "theirs"), each a heading, a row "row0".."row4" per tank with
/// "nameTxt", "killTxt" and "deathTxt", and under them "towerTxt" (towers standing) and "keepTxt"
/// (the keep's hit points).
/// </summary>
public static class ScoreboardLayout
{
    public const string Name = "scoreBoard";
    /// <summary>
    /// Also the bound of Scoreboard's row loop, so rows built and rows filled stay equal in number.
    /// </summary>
    public const int RowsPerSide = 5;
    public static readonly Vector2 Size = new(860, 420);
    private const float ColumnWidth = 400, RowHeight = 34;
    /// <summary>
    /// Only the starting colour of the left heading: Scoreboard replaces it with the current
    /// palette's when it fills.
    /// </summary>
    public static readonly Color FriendColour = Color.FromBytes(0x5F, 0xD3, 0x5A);

    public static RectTransform Build(RectTransform root)
    {
        var board = UIBuild.Child(root, Name);
        board.Place(UIKit.Centre, new Vector2(0, 20), Size);
        var panel = UIKit.Panel(board, "bg", Vector2.Zero, Size);
        panel.color = Color.white.WithAlpha(0.94f);
        panel.raycastTarget = false;
        UIKit.Label(board, "titleTxt", "Scoreboard", UISkin.BodySize + 4, UISkin.Gold, new Vector2(0, Size.Y / 2 - 30), new Vector2(400, 36));
        // The 10 on each side leaves a gap of 20 between the columns: their centres lie at -210
        // and 210, and each is 400 wide.
        Column(board, "ours", -ColumnWidth / 2 - 10, FriendColour);
        Column(board, "theirs", ColumnWidth / 2 + 10, UISkin.Red);
        board.gameObject.AddComponent<Scoreboard>();
        board.gameObject.SetActive(false);
        return board;
    }

    private static void Column(RectTransform board, string name, float x, Color side)
    {
        var col = UIBuild.Child(board, name);
        col.Place(UIKit.Centre, new Vector2(x, -10), new Vector2(ColumnWidth, Size.Y - 80));
        // Half the column's height, (420 - 80) / 2 = 170, so offsets below count down from the
        // upper edge.
        var top = (Size.Y - 80) / 2;
        UIKit.Label(col, "sideTxt", "", UISkin.BodySize, side, new Vector2(-60, top - 16), new Vector2(280, 30), TextAnchor.MiddleLeft);
        UIKit.Label(col, "killHead", "Kills", UISkin.SmallSize, UISkin.Gold, new Vector2(120, top - 16), new Vector2(70, 30));
        UIKit.Label(col, "deathHead", "Deaths", UISkin.SmallSize, UISkin.Gold, new Vector2(175, top - 16), new Vector2(80, 30));
        for (var i = 0; i < RowsPerSide; i++)
        {
            // The first row lies at 170 - 56 = 114 and each next one 34 lower, so the fifth is at
            // -22. Rows are 2 shorter than the step, which leaves a thin gap between them.
            var y = top - 56 - i * RowHeight;
            var row = UIBuild.Child(col, "row" + i);
            row.Place(UIKit.Centre, new Vector2(0, y), new Vector2(ColumnWidth, RowHeight - 2));
            var shade = row.gameObject.AddComponent<Image>();
            shade.color = new Color(0, 0, 0, i % 2 == 0 ? 0.18f : 0.08f);
            shade.raycastTarget = false;
            // Left without a sprite, which is what makes Scoreboard choose one on the first fill
            // of this row.
            var mark = UIBuild.Child<Image>(row, "sideMark", UIKit.Centre, new Vector2(-186, 0), new Vector2(14, 14));
            mark.preserveAspect = true;
            mark.raycastTarget = false;
            var n = UIKit.Label(row, "nameTxt", "", UISkin.SmallSize + 2, UISkin.Cream, new Vector2(-60, 0), new Vector2(230, RowHeight), TextAnchor.MiddleLeft);
            n.wrap = false;
            // The x offsets 120 and 175 repeat those of the "Kills" and "Deaths" headings; move
            // them together to keep the figures aligned.
            UIKit.Label(row, "killTxt", "", UISkin.SmallSize + 2, UISkin.Cream, new Vector2(120, 0), new Vector2(70, RowHeight));
            UIKit.Label(row, "deathTxt", "", UISkin.SmallSize + 2, UISkin.Cream, new Vector2(175, 0), new Vector2(80, RowHeight));
        }
        // Measured up from the lower edge: -170 + 44 = -126 for the towers, and the keep 28 lower
        // at -154.
        var bottom = -top + 44;
        UIKit.Label(col, "towerTxt", "", UISkin.SmallSize + 2, UISkin.Cream, new Vector2(0, bottom), new Vector2(ColumnWidth - 20, 28), TextAnchor.MiddleLeft);
        UIKit.Label(col, "keepTxt", "", UISkin.SmallSize + 2, UISkin.Cream, new Vector2(0, bottom - 28), new Vector2(ColumnWidth - 20, 28), TextAnchor.MiddleLeft);
    }
}
