using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Core;

/// <summary>
/// The explicit table from class names to constructors for one family of the game's classes
/// (AI states, skills, buffs). A name that is not registered creates nothing.
/// </summary>
public sealed class ClassTable<TBase> where TBase : class
{
    private readonly Dictionary<string, Func<TBase>> constructors = new(StringComparer.Ordinal);

    public ClassTable<TBase> Register(string className, Func<TBase> constructor)
    {
        if (!constructors.TryAdd(className, constructor))
            throw new InvalidOperationException($"class name '{className}' registered twice for {typeof(TBase).Name}");
        return this;
    }

    public bool Contains(string? className) => className != null && constructors.ContainsKey(className);

    public IEnumerable<string> Names => constructors.Keys;

    /// <summary>Creates the class of that name, or returns null (and logs once per call) when it is unknown.</summary>
    public TBase? Create(string? className)
    {
        if (className != null && constructors.TryGetValue(className, out var make)) return make();
        Log.Warn($"{typeof(TBase).Name}: no class named '{className}'; nothing created");
        return null;
    }
}
