using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>Short ways to make interface objects in code: a canvas root, a child rectangle, a child with a component.</summary>
public static class UIBuild
{
    /// <summary>A root object with a screen canvas (a window).</summary>
    public static Canvas ScreenCanvas(GameRuntime rt, string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, rt);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child object with a rectangle, anchored at the parent's centre.</summary>
    public static RectTransform Child(Component parent, string name) => Child(parent.transform, name);

    public static RectTransform Child(Transform parent, string name)
    {
        var go = new GameObject(name, parent.gameObject.runtime);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A child object placed at an anchor point of the parent, with a component of type T.</summary>
    public static T Child<T>(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
    {
        var rt = Child(parent, name);
        rt.Place(anchor, position, size);
        return rt.gameObject.AddComponent<T>();
    }
}
