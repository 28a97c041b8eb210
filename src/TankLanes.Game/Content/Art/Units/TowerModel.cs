/*
 * Makes the three models of a tower from one set of measures: the standing body, the cupola with
 * its gun, and the ruin. All three take their sizes from Dims, so the cupola fits the ring painted
 * on the roof and the ruin covers the same ground as the body. Walls are lofted between a bottom
 * and a top ring, and the same two rings are then passed to StructureKit.Bands, which paints
 * stripes and slits at shares of the wall's height.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// A tower: an octagonal concrete bunker on its footprint with firing slits, a band and a flag in its
/// side's colour, and a steel cupola (the turret sprite) with a side-coloured ring.
/// </summary>
internal static class TowerModel
{
    private static StructureDims Dims(UnitLook s) => new(s, 0.55f, 8, 0.7f, 0.42f);

    public static Model Body(UnitLook look, UnitPalette pal)
    {
        var d = Dims(look);
        var m = new Model();
        var concrete = pal.hull;
        var slope = d.roof * 0.12f;
        m.Flat(Footprint.Scale(d.footprint, 1.0f), 0, new Color(0, 0, 0, 0.3f), 0);
        m.Prism(d.footprint, 0, Footprint.Inset(d.footprint, 0.03f), 0.05f, Tone.Shade(concrete, 0.78f), Tone.Shade(concrete, 0.85f), 1);
        var wallBottom = StructureKit.Ring(Footprint.Inset(d.footprint, 0.06f), 0.05f);
        // The walls lean in by slope: a roof at 0.5 gives 0.06, so the inset grows from 0.06 at
        // the foot to 0.12 at the top.
        var wallTop = StructureKit.Ring(Footprint.Inset(d.footprint, 0.06f + slope), d.roof - 0.04f);
        var walls = m.Loft(new[] { wallBottom, wallTop }, concrete, null, Tone.Shade(concrete, 1.05f), 2);
        StructureKit.Bands(m, walls, wallBottom, wallTop, 0.64f, 0.84f, pal.accent);
        // Painting every second side puts slits on four walls of an octagon, each across the
        // middle 28% of the wall.
        StructureKit.Bands(m, walls, wallBottom, wallTop, 0.3f, 0.46f, Tone.Alpha(pal.dark, 0.9f), 0.36f, 0.64f, every: 2);
        // Pour lines in the concrete.
        StructureKit.Bands(m, walls, wallBottom, wallTop, 0.2f, 0.225f, Tone.Alpha(Tone.Shade(concrete, 0.7f), 0.5f));
        // The slab is inset 0.02 less than the wall top, so it overhangs, and it starts 0.005
        // below that top to close the joint.
        var roofRing = Footprint.Inset(d.footprint, 0.04f + slope);
        var roof = m.Prism(roofRing, d.roof - 0.045f, roofRing, d.roof, Tone.Shade(concrete, 0.92f), Tone.Shade(concrete, 1.08f), 3);
        var top = d.roof;
        // The smaller concrete disc painted next leaves the accent visible as a ring from 1.1 to
        // 1.32 turret radii. For a raised pivot, d.ring has no Y offset, as that became the roof
        // height.
        m.PaintEllipse(roof, d.ring, d.turretR * 1.32f, d.turretR * 1.32f, top, pal.accent, 20);
        m.PaintEllipse(roof, d.ring, d.turretR * 1.1f, d.turretR * 1.1f, top, Tone.Shade(concrete, 0.75f), 20);
        // The flag stands at the back corner, where it never hides the cupola.
        var back = roofRing.OrderByDescending(p => p.Y - p.X * 0.2f).First();
        // The chosen corner has the greatest Y, with a slight pull towards -X that settles ties;
        // 80% of the way out keeps the pole on the roof.
        var foot = d.center + (back - d.center) * 0.8f;
        StructureKit.Flag(m, new Vector3(foot, top), d.radius * 0.95f, d.radius * 0.5f, pal.accent, pal.dark, 4);
        return m;
    }

    public static Model Turret(UnitLook look, UnitPalette pal)
    {
        var d = Dims(look);
        var m = new Model();
        var steel = pal.metal;
        var z0 = d.turretZ;
        // On an unraised pivot the drum ends at the gun's height. On a raised one the gun lies
        // just above it: gunAbove 0.12 gives turretH 0.2 and a drum top of 0.11.
        var z1 = z0 + d.turretH * 0.55f;
        var r = d.turretR;
        var b0 = StructureKit.Ring(TankTurret.Ellipse(r, r, 14), z0);
        var b1 = StructureKit.Ring(TankTurret.Ellipse(r, r, 14), z1);
        var drum = m.Loft(new[] { b0, b1 }, steel, null, null, 0);
        StructureKit.Bands(m, drum, b0, b1, 0.35f, 0.85f, pal.accent);
        m.Dome(Vector2.Zero, r * 0.98f, r * 0.98f, z1 - 0.002f, d.turretH * 0.6f, 14, Tone.Shade(steel, 1.05f), Tone.Shade(steel, 1.15f), 0);
        var gz = d.gun;
        var gr = MathF.Max(r * 0.16f, 0.02f);
        m.Box(r * 0.7f, r * 1.08f, -gr * 2.2f, gr * 2.2f, gz - gr * 2f, gz + gr * 2f, Tone.Shade(steel, 0.9f), steel, 1);
        m.Cylinder(new Vector3(r * 1.0f, 0, gz), new Vector3(d.gunLen, 0, gz), gr, 8, Tone.Shade(steel, 0.95f), null, pal.dark, 1, gr * 0.85f);
        // The index relies on the order of the calls above, drum first and dome second. A shape
        // added before the dome would move the hatch to another part.
        m.PaintEllipse(m.parts[1], new Vector2(-r * 0.35f, r * 0.2f), r * 0.22f, r * 0.22f, z1 + d.turretH * 0.55f, Tone.Shade(steel, 0.8f), 10);
        return m;
    }

    public static Model Wreck(UnitLook look, UnitPalette pal)
    {
        var d = Dims(look);
        var m = new Model();
        // Wall heights and both rubble rings draw from this one generator in turn, so an extra
        // draw changes everything after it.
        var rnd = new GameRandom(Hash.Of(look.Src) ^ 0x70E7);
        var concrete = pal.hull;
        var slope = d.roof * 0.12f;
        StructureKit.Scorch(m, d.center, d.radius * 1.25f, d.radius * 1.15f, 0);
        m.Prism(d.footprint, 0, Footprint.Inset(d.footprint, 0.03f), 0.05f, Tone.Shade(concrete, 0.78f), Tone.Shade(concrete, 0.85f), 1);
        var wallBottom = StructureKit.Ring(Footprint.Inset(d.footprint, 0.06f), 0.05f);
        var wallTop = StructureKit.Jagged(Footprint.Inset(d.footprint, 0.06f + slope * 0.6f), rnd, d.roof * 0.3f, d.roof * 0.7f);
        var walls = m.Loft(new[] { wallBottom, wallTop }, concrete, null, Tone.Shade(concrete, 0.7f), 2);
        StructureKit.Bands(m, walls, wallBottom, wallTop, 0.5f, 0.7f, pal.accent, 0.1f, 0.6f, every: 2);
        StructureKit.Rubble(m, rnd, d.center, d.radius * 0.95f, d.radius * 1.2f, 9, d.radius * 0.22f, concrete, 3);
        StructureKit.Rubble(m, rnd, d.center, 0, d.radius * 0.4f, 4, d.radius * 0.2f, concrete, 4);
        var fallen = new Model();
        fallen.Dome(Vector2.Zero, d.turretR, d.turretR * 0.9f, 0, d.turretH * 0.6f, 12, pal.metal, Tone.Shade(pal.metal, 1.1f), 0);
        // This point is about 1.01 radii from the centre, so the cupola lies at the tower's edge,
        // down the screen.
        var lie = d.center + new Vector2(d.radius * 0.55f, -d.radius * 0.85f);
        m.AddTurned(fallen, 0.4f, new Vector3(lie, 0), 5);
        return m;
    }
}
