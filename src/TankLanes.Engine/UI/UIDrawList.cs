using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// The pictures of one frame of interface, collected in drawing order and then sent to the renderer
/// grouped by texture: a picture moves forward to join an earlier one of the same texture when nothing
/// drawn between them overlaps it, so what the player sees is unchanged while a full screen costs a
/// handful of texture switches. Clip changes end a run of grouping. Buffers are kept between frames,
/// so a steady screen draws without allocating; they are made on the first frame drawn, so a canvas that
/// is never drawn (every unit's overlay in a headless game) costs none.
/// </summary>
internal sealed class UIDrawList
{
    private enum Kind : byte { Quad, Rect, Text, Triangles, PushClip, PopClip }

    private struct Command
    {
        public Kind kind;
        /// <summary>
        /// Compared by reference: the texture itself, SolidKey for plain rectangles, or the object
        /// fontKeys holds for a text size.
        /// </summary>
        public object? key;
        public Texture2D? texture;
        public RectF source;
        public RectF destination;
        public Vector2 origin;
        public float rotation;
        public Color tint;
        public string? text;
        public float fontSize;
        public int first, count;
        public RectF bounds;
        /// <summary>
        /// Index of the next command in the same group, -1 at the end; DrawRun sets it.
        /// </summary>
        public int next;
    }

    private static readonly object SolidKey = new();
    private readonly Dictionary<int, object> fontKeys = new();
    private const int FirstCommands = 256, FirstVertices = 256, FirstGroups = 64;

    private Command[] commands = Array.Empty<Command>();
    private int count;
    private Vector2[] positions = Array.Empty<Vector2>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int vertexCount;
    private int[] groupHead = Array.Empty<int>(), groupTail = Array.Empty<int>();
    private object?[] groupKey = Array.Empty<object?>();
    private RectF[] groupBounds = Array.Empty<RectF>();

    public int lastBatches { get; private set; }
    public int lastCommands { get; private set; }

    public void Begin()
    {
        count = 0;
        vertexCount = 0;
    }

    public void Quad(Texture2D texture, RectF source, RectF destination, Color tint, float rotation = 0, Vector2 origin = default)
    {
        if (tint.a <= 0 || destination.width <= 0 || destination.height <= 0) return;
        ref var c = ref Add(Kind.Quad, texture);
        c.texture = texture;
        c.source = source;
        c.destination = destination;
        c.tint = tint;
        c.rotation = rotation;
        c.origin = origin;
        // Grouping relies on bounds covering all that is drawn, so a turned picture gets a larger
        // box.
        c.bounds = rotation == 0 ? destination : Around(destination, origin);
    }

    public void Rect(RectF destination, Color color)
    {
        if (color.a <= 0 || destination.width <= 0 || destination.height <= 0) return;
        ref var c = ref Add(Kind.Rect, SolidKey);
        c.destination = destination;
        c.tint = color;
        c.bounds = destination;
    }

    public void Text(string text, Vector2 position, float fontSize, Color color, RectF bounds)
    {
        if (color.a <= 0 || fontSize < 1 || text.Length == 0) return;
        // The rounded size serves only as grouping key: 21.6 and 22.4 both give 22 and share a
        // group, yet each is drawn at its own exact size.
        var size = (int)MathF.Round(fontSize);
        if (!fontKeys.TryGetValue(size, out var key)) fontKeys[size] = key = new object();
        ref var c = ref Add(Kind.Text, key);
        c.text = text;
        c.origin = position;
        c.fontSize = fontSize;
        c.tint = color;
        c.bounds = bounds;
    }

    /// <summary>Triangles of a texture; <paramref name="pts"/> and <paramref name="tex"/> pair up, three per triangle.</summary>
    public void Triangles(Texture2D texture, ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> tex, Color tint, RectF bounds)
    {
        if (tint.a <= 0 || pts.Length < 3) return;
        EnsureVertices(vertexCount + pts.Length);
        pts.CopyTo(positions.AsSpan(vertexCount));
        tex.CopyTo(uvs.AsSpan(vertexCount));
        ref var c = ref Add(Kind.Triangles, texture);
        c.texture = texture;
        // The start index must be taken before vertexCount moves on. An index, unlike a span,
        // stays valid when a later call grows the arrays.
        c.first = vertexCount;
        c.count = pts.Length;
        c.tint = tint;
        c.bounds = bounds;
        vertexCount += pts.Length;
    }

    public void PushClip(RectF rect)
    {
        // Markers need no key, because Flush keeps them out of the runs that DrawRun groups.
        ref var c = ref Add(Kind.PushClip, null);
        c.destination = rect;
    }

    public void PopClip() => Add(Kind.PopClip, null);

    /// <summary>Sends everything to the renderer, grouped by texture within each clip run.</summary>
    public void Flush(IRenderer r)
    {
        lastCommands = 0;
        lastBatches = 0;
        var start = 0;
        // Runs one step past the last command so that the pictures after the final clip marker are
        // drawn too.
        for (var i = 0; i <= count; i++)
        {
            if (i < count && commands[i].kind is not (Kind.PushClip or Kind.PopClip)) continue;
            DrawRun(r, start, i);
            if (i < count)
            {
                if (commands[i].kind == Kind.PushClip) r.BeginClip(commands[i].destination);
                else r.EndClip();
            }
            start = i + 1;
        }
        // Strings and textures are not kept past the frame.
        for (var i = 0; i < count; i++) { commands[i].text = null; commands[i].texture = null; commands[i].key = null; }
        count = 0;
    }

    private void DrawRun(IRenderer r, int from, int to)
    {
        if (to <= from) return;
        var groups = 0;
        for (var i = from; i < to; i++)
        {
            ref var c = ref commands[i];
            c.next = -1;
            var target = -1;
            // Searches from the newest group back. Joining group g draws the picture before all
            // groups after g, so it may pass only those it does not overlap. With quad A, text B,
            // then another quad of A's texture: clear of B it joins A, making two groups; over B
            // the search stops and a third group opens.
            for (var g = groups - 1; g >= 0; g--)
            {
                if (ReferenceEquals(groupKey[g], c.key)) { target = g; break; }
                // The group's joined box is a cheap first test; it can cover empty gaps, so a hit
                // is confirmed against the single members.
                if (Overlap(groupBounds[g], c.bounds) && GroupOverlaps(groupHead[g], c.bounds)) break;
            }
            if (target < 0)
            {
                if (groups == groupHead.Length) GrowGroups();
                target = groups++;
                groupKey[target] = c.key;
                groupHead[target] = i;
                groupBounds[target] = c.bounds;
            }
            else
            {
                commands[groupTail[target]].next = i;
                groupBounds[target] = Union(groupBounds[target], c.bounds);
            }
            groupTail[target] = i;
        }
        for (var g = 0; g < groups; g++)
        {
            for (var i = groupHead[g]; i >= 0; i = commands[i].next) Draw(r, ref commands[i]);
            // Cleared so that the scratch array does not keep a texture alive after the frame.
            groupKey[g] = null;
        }
        // Added up over the runs of one Flush; clip markers count in neither figure.
        lastBatches += groups;
        lastCommands += to - from;
    }

    private bool GroupOverlaps(int head, RectF b)
    {
        for (var i = head; i >= 0; i = commands[i].next)
            if (Overlap(commands[i].bounds, b)) return true;
        return false;
    }

    private void Draw(IRenderer r, ref Command c)
    {
        switch (c.kind)
        {
            case Kind.Quad:
                r.DrawTexture(c.texture!, c.source, c.destination, c.origin, c.rotation, c.tint);
                break;
            case Kind.Rect:
                r.DrawRectangle(c.destination, c.tint);
                break;
            case Kind.Text:
                r.DrawText(c.text!, c.origin, c.fontSize, c.tint);
                break;
            case Kind.Triangles:
                r.DrawTexturedTriangles(c.texture!, positions.AsSpan(c.first, c.count), uvs.AsSpan(c.first, c.count), c.tint);
                break;
        }
    }

    private ref Command Add(Kind kind, object? key)
    {
        if (count == commands.Length) Array.Resize(ref commands, Math.Max(FirstCommands, commands.Length * 2));
        ref var c = ref commands[count++];
        c = default;
        c.kind = kind;
        c.key = key;
        return ref c;
    }

    private void EnsureVertices(int n)
    {
        if (n <= positions.Length) return;
        var size = Math.Max(n, Math.Max(FirstVertices, positions.Length * 2));
        Array.Resize(ref positions, size);
        Array.Resize(ref uvs, size);
    }

    private void GrowGroups()
    {
        var n = Math.Max(FirstGroups, groupHead.Length * 2);
        Array.Resize(ref groupHead, n);
        Array.Resize(ref groupTail, n);
        Array.Resize(ref groupKey, n);
        Array.Resize(ref groupBounds, n);
    }

    private static RectF Around(RectF d, Vector2 origin)
    {
        // A rotated picture (its destination's corner is the turning point) stays within the circle
        // through its farthest corner.
        var px = d.x;
        var py = d.y;
        // The farthest corner lies at the larger distance on each axis. For a 40 by 30 picture
        // turning about origin (0, 0), the radius is 50 and the box 100 by 100, centred on the
        // destination's corner.
        var rx = MathF.Max(origin.X, d.width - origin.X);
        var ry = MathF.Max(origin.Y, d.height - origin.Y);
        var radius = MathF.Sqrt(rx * rx + ry * ry);
        return new RectF(px - radius, py - radius, 2 * radius, 2 * radius);
    }

    // Pictures that only touch along an edge share no pixel, so their order does not matter.
    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// The smallest box around both, including any gap: spans 0 to 10 and 20 to 30 give 0 to 30.
    /// </summary>
    private static RectF Union(RectF a, RectF b)
    {
        var x0 = MathF.Min(a.x, b.x);
        var y0 = MathF.Min(a.y, b.y);
        return new RectF(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }
}
