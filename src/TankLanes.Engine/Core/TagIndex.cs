namespace TankLanes.Engine.Core;

/// <summary>
/// The objects of a runtime by tag, each list in the order of the runtime's list of objects (order of
/// creation), so the finders by tag look at the few objects of one tag instead of at all of them. Objects
/// without a tag of their own ("Untagged") are not kept here; a look for those goes through every object.
/// </summary>
internal sealed class TagIndex
{
    public const string Untagged = "Untagged";

    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    public static bool Keeps(string? tag) => tag != null && tag != Untagged;

    /// <summary>The objects with this tag (destroyed ones may linger until the end of the frame), or null for none.</summary>
    public List<GameObject>? With(string tag) => byTag.GetValueOrDefault(tag);

    public void Retag(GameObject go, string? before, string? after)
    {
        if (Keeps(before)) Remove(go, before!);
        if (Keeps(after) && !go.IsDestroyed) Insert(go, after!);
    }

    /// <summary>A destroyed object leaves the index (at the end of the frame, with the list of objects).</summary>
    public void Remove(GameObject go)
    {
        if (Keeps(go.tag)) Remove(go, go.tag);
    }

    public void Clear() => byTag.Clear();

    private void Remove(GameObject go, string tag)
    {
        if (byTag.TryGetValue(tag, out var list)) list.Remove(go);
    }

    private void Insert(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        // Usually the newest object: it goes at the end.
        list.Insert(RankedList.FirstAtOrAfter(list, go.createdOrder, RankedList.ByCreation), go);
    }
}
