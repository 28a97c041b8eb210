/*
 * Start caches the list's content and hint nodes, and Update then matches the hint's visibility to
 * the entries.
 */
using TankLanes.Engine.Core;

namespace TankLanes.Game.UI.Lobby;

/// <summary>Shows a list's "emptyTxt" while its "Viewport/Content" holds no entry.</summary>
public sealed class EmptyListHint : Component
{
    private Transform? content;
    private GameObject? hint;

    protected override void Start()
    {
        content = transform.Find("Viewport/Content");
        hint = transform.Find("emptyTxt")?.gameObject;
        Update();
    }

    protected override void Update()
    {
        if (content == null || hint == null) return;
        var any = false;
        foreach (var child in content.Children)
            if (!child.gameObject.IsDestroyed) { any = true; break; }
        // Equal values mean the hint is wrong: visible with entries, or hidden without. Otherwise
        // SetActive is skipped.
        if (hint.activeSelf == any) hint.SetActive(!any);
    }
}
