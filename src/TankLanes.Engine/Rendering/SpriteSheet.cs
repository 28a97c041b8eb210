namespace TankLanes.Engine.Rendering;

/// <summary>An ordered list of named sprites, loaded as one resource ("tank/…" sheets, the icon sheets).</summary>
public sealed class SpriteSheet
{
    private readonly List<Sprite> sprites;
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public SpriteSheet(string name, IEnumerable<Sprite> sprites)
    {
        this.name = name;
        this.sprites = sprites.ToList();
        foreach (var s in this.sprites) byName.TryAdd(s.name, s);
    }

    public string name { get; }
    public int Count => sprites.Count;
    public Sprite this[int index] => sprites[index];
    public IReadOnlyList<Sprite> Sprites => sprites;

    public Sprite? Find(string spriteName) => byName.TryGetValue(spriteName, out var s) ? s : null;
}
