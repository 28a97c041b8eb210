using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>The paint of one sheet: nation colours for tanks, side colours for soldiers and structures.</summary>
internal sealed record UnitPalette(Color hull, Color track, Color metal, Color accent, Color dark, Color stone)
{
    /// <summary>Packed earth (a fortress's courtyard).</summary>
    public Color earth { get; init; } = Tone.Hex(0x9A8B6B);

    /// <summary>First side blue, second side gold: neither is the green or the red/orange of friend and foe.</summary>
    public static Color SideColor(UnitSide side) => side switch
    {
        UnitSide.First => Tone.Hex(0x2F72E6),
        UnitSide.Second => Tone.Hex(0xF2C418),
        _ => Tone.Hex(0xD8D2C0),
    };

    public static UnitPalette For(UnitLook look)
    {
        var accent = SideColor(look.Side);
        var track = Tone.Hex(0x3A3733);
        var metal = Tone.Hex(0x55575A);
        var dark = Tone.Hex(0x24231F);
        var stone = Tone.Hex(0xB2AC9E);
        switch (look.Kind)
        {
            case UnitArtKind.Soldier:
                var hull = look.Side == UnitSide.Second ? Tone.Hex(0xA39A78) : Tone.Hex(0x7C8A99);
                return new UnitPalette(hull, track, metal, accent, dark, stone);
            case UnitArtKind.Tower:
            case UnitArtKind.Fortress:
                return new UnitPalette(Tone.Hex(0xA9A497), track, Tone.Hex(0x6A6D70), accent, dark, stone);
            default:
                return new UnitPalette(NationHull(look.Nation, look.Tier), track, metal, Tone.Hex(0xE6E0CC), dark, stone);
        }
    }

    /// <summary>German grey (early tiers) and dark yellow, Soviet green, American olive drab.</summary>
    private static Color NationHull(int nation, int tier) => nation switch
    {
        1 => tier <= 3 ? Tone.Hex(0x737C83) : Tone.Hex(0xC4A866),
        2 => Tone.Hex(0x62803C),
        3 => Tone.Hex(0x77723F),
        _ => Tone.Hex(0x7D8271),
    };

    /// <summary>The same paint burnt: dark, dull, with a rusty cast.</summary>
    public UnitPalette Burnt(float darkness = 0.42f)
    {
        Color B(Color c) => Tone.Mix(Tone.Shade(Tone.Desaturate(c, 0.75f), darkness), Tone.Hex(0x4A2E1C), 0.25f);
        return new UnitPalette(B(hull), B(track), B(metal), Tone.Shade(Tone.Desaturate(accent, 0.5f), 0.5f), dark, B(stone)) { earth = B(earth) };
    }
}
