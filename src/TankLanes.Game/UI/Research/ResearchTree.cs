using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Research;

/// <summary>
/// One nation's tree view: its 21 node views "item1" to "item21" bound to the nation's nodes in the
/// profile, linked once as the research links say, with the links drawn between the cards (gold where
/// the tank before is owned, grey otherwise). Every node redraws on "ResearchChange".
/// </summary>
public abstract class ResearchTree : Component
{
    public const int NodeCount = 21;
    public static readonly Color OpenLink = Color.FromBytes(0xE8, 0xB6, 0x4A, 0xE6);
    public static readonly Color ClosedLink = Color.FromBytes(0x9A, 0xA0, 0x8E, 0xA0);

    public readonly List<ResearchItem> itemArr = new();

    /// <summary>1 German, 2 Soviet, 3 American.</summary>
    public abstract int nation { get; }

    private bool wired;
    private readonly List<(int from, int to, List<Image> parts)> links = new();

    protected override void Start() => Wire();

    public void Wire()
    {
        if (wired) return;
        wired = true;
        itemArr.Clear();
        for (var k = 1; k <= NodeCount; k++)
            if (transform.Find("item" + k)?.gameObject.GetComponent<ResearchItem>() is { } item)
            {
                item.nation = nation;
                item.index = k - 1;
                itemArr.Add(item);
            }
        OnUpdateData();
        for (var a = 0; a < itemArr.Count; a++)
            foreach (var b in ResearchLinks.Following(nation, a))
                if (b < itemArr.Count) itemArr[a].PushNext(itemArr[b]);
        DataManager.instance.AddEventListener(GameEvents.ResearchChange, this, OnUpdateData);
    }

    protected override void OnDestroy()
    {
        if (DataManager.IsCreated) DataManager.instance.RemoveEventListener(GameEvents.ResearchChange, this, OnUpdateData);
    }

    /// <summary>Re-reads every node's state from the profile.</summary>
    public void OnUpdateData()
    {
        var tree = DataManager.instance.storage.TreeOf(nation);
        if (tree == null) return;
        for (var k = 0; k < itemArr.Count && k < tree.Length; k++) itemArr[k].Init(tree[k]);
        foreach (var (from, _, parts) in links)
        {
            var open = from < tree.Length && tree[from].state is ResearchData.Owned or ResearchData.OwnedForGold;
            foreach (var p in parts) p.color = open ? OpenLink : ClosedLink;
        }
    }

    /// <summary>The link pictures from node a to node b, in drawing order (segments, then the arrow).</summary>
    public IReadOnlyList<Image> LinkParts(int from, int to) =>
        links.FirstOrDefault(l => l.from == from && l.to == to).parts ?? (IReadOnlyList<Image>)Array.Empty<Image>();

    public IEnumerable<(int from, int to)> DrawnLinks => links.Select(l => (l.from, l.to));

    /// <summary>Draws the link of a to b under the cards, along <paramref name="route"/> (in the view's coordinates).</summary>
    public void AddLink(int from, int to, IReadOnlyList<Vector2> route)
    {
        var layer = transform.Find("links") ?? UIBuild.Child(this, "links").transform;
        var parts = new List<Image>();
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            var size = new Vector2(MathF.Max(3, max.X - min.X + 3), MathF.Max(3, max.Y - min.Y + 3));
            var seg = UIBuild.Child<Image>(layer.gameObject.GetComponent<RectTransform>()!, $"link{from}-{to}.{i}", UIKit.Centre, (a + b) / 2, size);
            seg.raycastTarget = false;
            parts.Add(seg);
        }
        var end = route[^1];
        var dir = Vector2.Normalize(route[^1] - route[^2]);
        var arrow = UIBuild.Child<Image>(layer.gameObject.GetComponent<RectTransform>()!, $"arrow{from}-{to}", UIKit.Centre, end - dir * 7, new Vector2(16, 16));
        arrow.sprite = ProgressArt.Get(runtime, ProgressArt.LinkArrow);
        arrow.raycastTarget = false;
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X));
        parts.Add(arrow);
        links.Add((from, to, parts));
    }
}
