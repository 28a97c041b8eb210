using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>
/// Driving an interface by the names of its objects, as screen tests and test aids do: find by path
/// (hidden objects too), press a control through the real hit test at its centre, read texts and fills.
/// </summary>
public static class UIQuery
{
    private const int TestFinger = 90;

    /// <summary>
    /// The object at a path of names from a root object ("StartUI/startBtn/btnTxt"), shown or hidden;
    /// a path of one name finds the first object of that name anywhere.
    /// </summary>
    public static GameObject? Find(GameRuntime rt, string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var go in rt.Objects)
        {
            if (go.IsDestroyed || go.name != first) continue;
            if (rest == null) return go;
            if (go.transform.parent != null) continue;
            var found = go.transform.Find(rest);
            if (found != null && !found.gameObject.IsDestroyed) return found.gameObject;
        }
        // Not under a root of that name: a path may also start below the root (a window inside a canvas).
        if (rest != null)
            foreach (var go in rt.Objects)
                if (!go.IsDestroyed && go.name == first && go.transform.Find(rest) is { } t && !t.gameObject.IsDestroyed) return t.gameObject;
        return null;
    }

    /// <summary>The names from the root down to the object, joined by "/".</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Taps the control at a path: a finger goes down and up at the centre of its rectangle, through the
    /// same hit test as a player's finger. Answers whether the press reached that control (false when it
    /// is hidden, missing, or covered by another control).
    /// </summary>
    public static bool Click(GameRuntime rt, string path)
    {
        var go = Find(rt, path);
        if (go == null || !go.activeInHierarchy || go.GetComponent<RectTransform>() is not { } r) return false;
        var centre = r.screenRect.center;
        var pointer = UISystem.Of(rt).Pointer;
        var pressed = pointer.Down(TestFinger, centre);
        pointer.Up(TestFinger, centre);
        return pressed == go;
    }

    /// <summary>The screen centre of the object's rectangle (null when it has none).</summary>
    public static Vector2? CentreOf(GameRuntime rt, string path) =>
        Find(rt, path)?.GetComponent<RectTransform>() is { } r ? r.screenRect.center : null;

    /// <summary>The text of the object, or of the first text below it.</summary>
    public static string? ReadText(GameRuntime rt, string path)
    {
        var go = Find(rt, path);
        return go?.GetComponent<Text>()?.text ?? go?.GetComponentInChildren<Text>(true)?.text;
    }

    public static float? ReadFill(GameRuntime rt, string path) => Find(rt, path)?.GetComponent<Image>()?.fillAmount;

    /// <summary>
    /// Whether a path of names matches a pattern in which "*" stands for any run of characters, "/"
    /// included ("*pvpBtn", "LobbyUI*roomList*joinBtn"); every other character stands for itself.
    /// </summary>
    public static bool PathMatches(string pattern, string path)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(path);
        // Greedy matching with one step back to the last star: linear in practice, never exponential.
        int p = 0, s = 0, star = -1, mark = 0;
        while (s < path.Length)
        {
            if (p < pattern.Length && pattern[p] == '*')
            {
                star = p++;
                mark = s;
            }
            else if (p < pattern.Length && pattern[p] == path[s])
            {
                p++;
                s++;
            }
            else if (star >= 0)
            {
                p = star + 1;
                s = ++mark;
            }
            else return false;
        }
        while (p < pattern.Length && pattern[p] == '*') p++;
        return p == pattern.Length;
    }

    /// <summary>
    /// The first shown control that can be used now (a button or toggle, interactable, on a shown object)
    /// whose path matches <paramref name="pattern"/>, in tree order: root objects as the runtime lists them,
    /// each one's children depth first. Null when none matches.
    /// </summary>
    public static Selectable? FirstControl(GameRuntime rt, string pattern)
    {
        foreach (var go in rt.Objects)
        {
            if (go.IsDestroyed || go.transform.parent != null || !go.activeInHierarchy) continue;
            if (FirstControl(go.transform, pattern, go.name) is { } found) return found;
        }
        return null;
    }

    private static Selectable? FirstControl(Transform t, string pattern, string path)
    {
        var go = t.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return null;
        if (go.GetComponent<Selectable>() is { } s && s.IsInteractable() && PathMatches(pattern, path)) return s;
        foreach (var child in t.Children)
            if (FirstControl(child, pattern, path + "/" + child.gameObject.name) is { } found) return found;
        return null;
    }

    /// <summary>Uses a control as a tap would (a button runs its clicks, a toggle flips); false when it cannot be used now.</summary>
    public static bool Press(Selectable control) => control switch
    {
        Button b => b.Press(),
        Toggle t => t.Press(),
        _ => false,
    };
}
