using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Resources;

/// <summary>
/// Templates ("prefab/Tank", "effects/boom") as registered builders. Instantiating one by path runs
/// its builder, which makes a fresh object tree; an unknown path makes nothing and is logged.
/// </summary>
public sealed class TemplateStore
{
    private readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    private readonly GameRuntime runtime;

    public TemplateStore(GameRuntime runtime) { this.runtime = runtime; }

    public void Register(string path, Func<GameObject> builder) => builders[path] = builder;

    public bool Contains(string path) => builders.ContainsKey(path);

    public IEnumerable<string> Paths => builders.Keys;

    public GameObject? Instantiate(string path, Vector3? position = null, float rotationZ = 0f, Transform? parent = null)
    {
        if (!builders.TryGetValue(path, out var build))
        {
            Log.Warn($"template '{path}' not found; nothing created");
            return null;
        }
        runtime.MakeCurrent();
        var go = build();
        if (parent != null) go.transform.SetParent(parent, false);
        if (position.HasValue) go.transform.position = position.Value;
        if (rotationZ != 0f) go.transform.SetRotation(rotationZ);
        return go;
    }
}
