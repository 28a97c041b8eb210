using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The effect sheets of a runtime and the animations cut from them, made once per runtime and shared by
/// every effect object. A sheet is drawn on first use; a runtime without a window gets one-pixel frames of
/// the same names and counts, so effects keep their timing without the drawing work.
/// </summary>
internal static class EffectSheets
{
    private static readonly ConditionalWeakTable<GameRuntime, Dictionary<string, SpriteAnimationSet>> Cache = new();

    /// <summary>Registers the sheet with the runtime's resources unless something is there already.</summary>
    public static void Register(GameRuntime rt, string path, IReadOnlyList<EffectState> states)
    {
        if (rt.Resources.Contains(path)) return;
        var sets = states.Select(s => s.frames).ToArray();
        rt.Resources.RegisterLazy(path, () => rt.Platform.IsHeadless ? FrameSheet.Blank(path, sets) : FrameSheet.Build(path, sets));
    }

    /// <summary>The states cut from the sheet at <paramref name="path"/>, made on first use and then shared by every effect of it.</summary>
    public static SpriteAnimationSet Animations(GameRuntime rt, string path, IReadOnlyList<EffectState> states)
    {
        var byPath = Cache.GetOrCreateValue(rt);
        lock (byPath)
        {
            if (byPath.TryGetValue(path, out var made)) return made;
            Register(rt, path, states);
            var sheet = rt.Resources.LoadSheet(path);
            made = sheet == null ? SpriteAnimationSet.Empty : new SpriteAnimationSet(states.Select(s => s.ToAnimation(sheet)));
            byPath[path] = made;
            return made;
        }
    }

    /// <summary>
    /// A sprite renderer and an animator holding every state of the sheet, on a new or given object. The
    /// components are constructed here, not by reflection in <c>AddComponent&lt;T&gt;()</c>: every explosion comes through.
    /// </summary>
    public static SpriteAnimator Dress(GameObject go, string path, IReadOnlyList<EffectState> states, int sortingOrder, string? defaultState = null)
    {
        var r = go.GetComponent<SpriteRenderer>() ?? go.AddComponent(new SpriteRenderer());
        r.sortingOrder = sortingOrder;
        var anim = go.GetComponent<SpriteAnimator>() ?? go.AddComponent(new SpriteAnimator());
        anim.AddStates(Animations(go.runtime, path, states));
        anim.defaultState = defaultState;
        if (defaultState != null && go.activeInHierarchy) anim.Play(defaultState);
        return anim;
    }
}
