namespace TankLanes.Net.Core;

/// <summary>
/// The 16-bit id of a typed message: a stable hash of the type's full name folded into the range
/// above the layer's own ids. Two message types of one build must not share an id; registering
/// handlers for both is refused at start-up.
/// </summary>
public static class MessageIds
{
    private static readonly Dictionary<ushort, Type> Known = new();
    private static readonly object Gate = new();

    public static ushort Of<T>() where T : INetMessage => Cache<T>.Id;

    public static ushort Of(Type type)
    {
        var name = type.FullName ?? type.Name;
        var span = 65536 - MessageKind.FirstTypedId;
        var id = (ushort)(MessageKind.FirstTypedId + (int)((uint)StableHash.Of(name) % (uint)span));
        lock (Gate)
        {
            if (Known.TryGetValue(id, out var other) && other != type)
                throw new InvalidOperationException($"message types {other.FullName} and {type.FullName} share id {id}; rename one");
            Known[id] = type;
        }
        return id;
    }

    private static class Cache<T> where T : INetMessage
    {
        public static readonly ushort Id = Of(typeof(T));
    }
}
