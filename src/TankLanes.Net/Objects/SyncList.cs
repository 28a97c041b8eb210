/*
 * Keeps a list in step between the host and its clients. A local change edits the items, is queued
 * by Record as an operation, and is then announced through Raise. WriteChanges sends the queue and
 * ReadChanges replays it in the same order on the other side, while WriteFull and ReadFull carry
 * the whole content instead. Indices in the queue refer to the list as it stood at that operation,
 * so replay gives the same result only from the same starting content.
 */
using System.Collections;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// A replicated list. On the host every change is applied and recorded as an operation (add, insert,
/// set, remove, clear); a new observer gets the whole content, existing ones the operations.
/// <see cref="Changed"/> runs on every peer where a change is applied.
/// </summary>
public sealed class SyncList<T> : SyncObject, IReadOnlyList<T>
{
    /// <summary>Most items a received list may ever hold (a client's setting may set a lower cap).</summary>
    public const int MaxItems = 4096;

    /// <summary>Cap of a received list here: the client's setting, at most <see cref="MaxItems"/>.</summary>
    private int Cap => Math.Min(MaxItems, Owner?.ReceivingSettings?.ClientMaxListItems ?? MaxItems);

    private readonly List<T> items = new();
    /// <summary>
    /// Operations waiting to be sent, oldest first. With [a, b], RemoveAt(0) followed by Set(0, c)
    /// gives [c]; in the other order it would give [b].
    /// </summary>
    private readonly List<(SyncListOp op, int index, T item)> changes = new();

    public SyncList()
    {
        // The read and write methods use the codec of T without a null check of their own, so it
        // is required here, before any item can be stored.
        NetCodec<T>.Require("replicated list");
    }

    /// <summary>(operation, index, old item, new item) after each applied change.</summary>
    public event Action<SyncListOp, int, T, T>? Changed;

    public int Count => items.Count;

    public T this[int index]
    {
        get => items[index];
        set
        {
            var old = items[index];
            // An equal value is neither recorded nor announced. An object altered in place and
            // assigned back equals itself, so that alteration is not queued.
            if (EqualityComparer<T>.Default.Equals(old, value)) return;
            items[index] = value;
            // Recorded before the handlers run, so a change made by a handler is queued after the
            // one that triggered it.
            Record(SyncListOp.Set, index, value);
            Raise(SyncListOp.Set, index, old, value);
        }
    }

    public void Add(T item)
    {
        items.Add(item);
        Record(SyncListOp.Add, items.Count - 1, item);
        Raise(SyncListOp.Add, items.Count - 1, default!, item);
    }

    public void AddRange(IEnumerable<T> values)
    {
        foreach (var v in values) Add(v);
    }

    public void Insert(int index, T item)
    {
        items.Insert(index, item);
        Record(SyncListOp.Insert, index, item);
        Raise(SyncListOp.Insert, index, default!, item);
    }

    public void RemoveAt(int index)
    {
        // An index out of range throws here, before anything is removed or recorded.
        var old = items[index];
        items.RemoveAt(index);
        Record(SyncListOp.RemoveAt, index, default!);
        Raise(SyncListOp.RemoveAt, index, old, default!);
    }

    public bool Remove(T item)
    {
        var i = items.IndexOf(item);
        if (i < 0) return false;
        // Goes through RemoveAt, so what is queued is the position of the first equal item, not
        // its value.
        RemoveAt(i);
        return true;
    }

    public void Clear()
    {
        items.Clear();
        Record(SyncListOp.Clear, 0, default!);
        Raise(SyncListOp.Clear, 0, default!, default!);
    }

    public int IndexOf(T item) => items.IndexOf(item);
    public bool Contains(T item) => items.Contains(item);
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    private void Record(SyncListOp op, int index, T item)
    {
        // Without an owner the edit stays in the items only and can travel with the full content.
        // On a replica it stays local and is noted as a client write.
        if (!Records)
        {
            if (Owner != null) ClientWriteWarnings.Note(Owner, "replicated list", Bit);
            return;
        }
        // A clear makes every earlier operation moot.
        if (op == SyncListOp.Clear) changes.Clear();
        // Add, Set, Clear, Add leaves just Clear, Add in the queue. The Clear itself must stay,
        // because receivers still hold the old items.
        changes.Add((op, index, item));
        MarkDirty();
    }

    private void Raise(SyncListOp op, int index, T old, T item)
    {
        if (Changed == null) return;
        // A throwing handler is logged and goes no further, so ReadChanges can carry on with the
        // operations still unread. Handlers subscribed after the one that threw are skipped for
        // that change.
        try { Changed(op, index, old, item); }
        catch (Exception e) { Log.Error($"change handler of a replicated list on '{Owner?.gameObject.name}' failed: {e}"); }
    }

    internal override void WriteFull(NetWriter writer)
    {
        writer.WriteInt(items.Count);
        foreach (var item in items) NetCodec<T>.Write!(writer, item);
    }

    /// <summary>
    /// Replaces the content without raising Changed. The count is checked against the cap before
    /// the old items are cleared.
    /// </summary>
    internal override void ReadFull(NetReader reader)
    {
        var count = reader.ReadInt();
        reader.CheckCount(count, NetCodec<T>.MinSize, "replicated list");
        var cap = Cap;
        if (count > cap) throw new NetProtocolException($"replicated list of {count} items is over {cap}");
        items.Clear();
        for (var i = 0; i < count; i++) items.Add(NetCodec<T>.Read!(reader));
        changes.Clear();
    }

    /// <summary>
    /// Leaves the queue as it is, so the same operations can be written more than once until
    /// ClearChanges runs.
    /// </summary>
    internal override void WriteChanges(NetWriter writer)
    {
        writer.WriteInt(changes.Count);
        foreach (var (op, index, item) in changes)
        {
            writer.WriteByte((byte)op);
            // Add needs no index because the reader appends, RemoveAt sends no item, and Clear is
            // the operation byte alone.
            if (op is SyncListOp.Insert or SyncListOp.Set or SyncListOp.RemoveAt) writer.WriteInt(index);
            if (op is SyncListOp.Add or SyncListOp.Insert or SyncListOp.Set) NetCodec<T>.Write!(writer, item);
        }
    }

    internal override void ReadChanges(NetReader reader)
    {
        var count = reader.ReadInt();
        // The smallest operation, Clear, takes one byte, hence the minimum size of 1.
        reader.CheckCount(count, 1, "list operation");
        var cap = Cap;
        // Operations are applied directly to the items, bypassing Record, so nothing received is
        // queued again. Each takes effect before the next is read; if one is rejected, those
        // before it stay applied.
        for (var i = 0; i < count; i++)
        {
            var op = (SyncListOp)reader.ReadByte();
            switch (op)
            {
                case SyncListOp.Add:
                {
                    var item = NetCodec<T>.Read!(reader);
                    if (items.Count >= cap) throw new NetProtocolException($"replicated list grows over {cap} items");
                    items.Add(item);
                    Raise(op, items.Count - 1, default!, item);
                    break;
                }
                case SyncListOp.Insert:
                {
                    var index = reader.ReadInt();
                    var item = NetCodec<T>.Read!(reader);
                    // An index equal to the count is valid here and appends, whereas Set and
                    // RemoveAt need an existing item.
                    if (index < 0 || index > items.Count) throw new NetProtocolException($"list insert at {index} of {items.Count}");
                    if (items.Count >= cap) throw new NetProtocolException($"replicated list grows over {cap} items");
                    items.Insert(index, item);
                    Raise(op, index, default!, item);
                    break;
                }
                case SyncListOp.Set:
                {
                    var index = reader.ReadInt();
                    var item = NetCodec<T>.Read!(reader);
                    if (index < 0 || index >= items.Count) throw new NetProtocolException($"list set at {index} of {items.Count}");
                    var old = items[index];
                    items[index] = item;
                    Raise(op, index, old, item);
                    break;
                }
                case SyncListOp.RemoveAt:
                {
                    var index = reader.ReadInt();
                    if (index < 0 || index >= items.Count) throw new NetProtocolException($"list remove at {index} of {items.Count}");
                    var old = items[index];
                    items.RemoveAt(index);
                    Raise(op, index, old, default!);
                    break;
                }
                case SyncListOp.Clear:
                    items.Clear();
                    Raise(op, 0, default!, default!);
                    break;
                default:
                    throw new NetProtocolException($"unknown list operation {(byte)op}");
            }
        }
    }

    /// <summary>
    /// Drops only the queued operations; the items stay.
    /// </summary>
    internal override void ClearChanges() => changes.Clear();

    public override string ToString() => "[" + string.Join(", ", items) + "]";
}
