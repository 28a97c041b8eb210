/*
 * Builds the solid model of a walled fortress, intact or ruined, and the separate turret for its
 * keep. Body and Wreck share Build, where a null ruin means intact and a generator gives broken
 * walls, towers without cones and rubble. Build lays the ground and plinth, then walls, towers and
 * keep, into one Model whose layer numbers decide what is drawn over what. The wall and tower
 * loops index the same footprint corners, so they must agree on which corners carry a tower.
 * Turret is centred on its own origin but uses body heights.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// A fortress: stone curtain walls with battlements on its footprint, round corner towers with cone
/// roofs in the side's colour, a gate, and a central keep carrying the heavy twin-gun turret.
/// </summary>
internal static class FortressModel
{
    /// <summary>
    /// Body and Turret both take their sizes from here, so the roof height and the turret's base
    /// stay matched.
    /// </summary>
    private static StructureDims Dims(UnitLook s) => new(s, 1.5f, 4, 0.6f, 0.3f);

    public static Model Body(UnitLook look, UnitPalette pal) => Build(look, pal, null);

    /// <summary>
    /// The seed comes from look.Src, so the same source gives the same ruin each time.
    /// </summary>
    public static Model Wreck(UnitLook look, UnitPalette pal) => Build(look, pal, new GameRandom(Hash.Of(look.Src) ^ 0xF047));

    /// <summary>
    /// In a ruin the pieces draw from one generator in turn, so adding or reordering a random call
    /// reshapes everything built after it.
    /// </summary>
    private static Model Build(UnitLook look, UnitPalette pal, GameRandom? ruin)
    {
        var d = Dims(look);
        var m = new Model();
        var stone = pal.stone;
        var r = d.radius;
        // Walls reach 55% of the roof height but at least 0.2: a roof of 0.3 would give 0.165, so
        // 0.2 is used.
        var wallH = MathF.Max(d.roof * 0.55f, 0.2f);
        var t = r * 0.13f;
        if (ruin != null) StructureKit.Scorch(m, d.center, r * 1.05f, r * 1.0f, 0);
        else m.Flat(d.footprint, 0, new Color(0, 0, 0, 0.3f), 0);
        var earth = pal.earth;
        // The plinth's top is at 0.07, the height at which walls, towers and keep start.
        var plinth = m.Prism(d.footprint, 0, Footprint.Inset(d.footprint, 0.04f), 0.07f, Tone.Shade(stone, 0.75f), earth, 1);
        var yard = Footprint.Inset(d.footprint, 0.1f);
        m.Paint(plinth, StructureKit.Ring(yard, 0.07f), Vector3.UnitZ, Tone.Alpha(Tone.Shade(earth, 0.9f), 0.6f));

        var outer = Footprint.Inset(d.footprint, 0.08f);
        var inner = Footprint.Inset(outer, t);
        var n = outer.Length;
        var towerR = t * 1.45f;
        // Picks the edge with the lowest summed Y. The 0.01 per index breaks near ties towards the
        // later edge: sums of -2 on edges 0 and 1 become -2 and -2.01, so edge 1 wins.
        var gateEdge = Enumerable.Range(0, n).OrderBy(i => (outer[i].Y + outer[(i + 1) % n].Y) - 0.01f * i).First();
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var len = Vector2.Distance(outer[i], outer[j]);
            // A collapsed edge would make the division by len below blow up.
            if (len < 1e-3f) continue;
            // Walls stop at the towers' skins so the round towers cover their ends.
            var trim = MathF.Min(towerR * 0.8f / len, 0.3f);
            // With six or more corners only the even ones carry towers, so only wall ends at those
            // corners are trimmed. Keep this in step with towerEvery below.
            var every = n >= 6 ? 2 : 1;
            var trimA = i % every == 0 ? trim : 0;
            var trimB = (i + 1) % n % every == 0 ? trim : 0;
            // A ruined gate wall is two pieces with a gap from 0.42 to 0.62. Since trim is at most
            // 0.3, both pieces keep a positive length.
            var segments = ruin != null && i == gateEdge ? new[] { (trimA, 0.42f), (0.62f, 1 - trimB) } : new[] { (trimA, 1 - trimB) };
            foreach (var (u0, u1) in segments)
            {
                var a = Vector2.Lerp(outer[i], outer[j], u0);
                var b = Vector2.Lerp(outer[i], outer[j], u1);
                var ai = Vector2.Lerp(inner[i], inner[j], u0);
                var bi = Vector2.Lerp(inner[i], inner[j], u1);
                // Outer corners come first, so ring points 0 and 1 bound the outer face; the
                // PaintQuad calls below depend on this order.
                var quad = new[] { a, b, bi, ai };
                var h = ruin == null ? wallH : wallH * ruin.Range(0.35f, 0.8f);
                var topRing = ruin == null ? StructureKit.Ring(quad, h) : StructureKit.Jagged(quad, ruin, h * 0.6f, h);
                var bottomRing = StructureKit.Ring(quad, 0.07f);
                var wall = m.Loft(new[] { bottomRing, topRing }, stone, null, Tone.Shade(stone, 1.06f), 2);
                // Outer face: a band of the side's colour; the gate on the front wall.
                m.PaintQuad(wall, bottomRing[0], bottomRing[1], topRing[1], topRing[0], 0, 1, 0.55f, 0.72f, pal.accent);
                m.PaintQuad(wall, bottomRing[0], bottomRing[1], topRing[1], topRing[0], 0, 1, 0.2f, 0.23f, Tone.Alpha(Tone.Shade(stone, 0.7f), 0.6f));
                if (ruin == null && i == gateEdge)
                {
                    // Paint is drawn in the order it is added, so the smaller second quad leaves
                    // the first showing as a door frame.
                    m.PaintQuad(wall, bottomRing[0], bottomRing[1], topRing[1], topRing[0], 0.4f, 0.6f, 0, 0.5f, Tone.Hex(0x3A2A1E));
                    m.PaintQuad(wall, bottomRing[0], bottomRing[1], topRing[1], topRing[0], 0.43f, 0.57f, 0.04f, 0.44f, Tone.Hex(0x6B4A2E));
                }
                if (ruin == null) Battlements(m, a, b, ai, bi, h, t, stone);
            }
        }
        var towerEvery = n >= 6 ? 2 : 1;
        // Tower centres sit in from both neighbouring edges, so the round towers stay on the footprint.
        var towerSpots = Footprint.Inset(d.footprint, towerR + 0.02f);
        for (var i = 0; i < n; i += towerEvery)
        {
            var c = towerSpots[i];
            var top = ruin == null ? wallH + r * 0.12f : wallH * ruin.Range(0.5f, 0.9f);
            var tower = m.Cylinder(new Vector3(c, 0.07f), new Vector3(c, top), towerR, 12, stone, null, Tone.Shade(stone, 1.08f), 2);
            // Sorts the tower as nearer by its radius, so it is drawn over the wall ends that meet
            // it in the same layer.
            tower.depthBias = -towerR;
            var b0 = StructureKit.Ring(TankTurret.Ellipse(towerR, towerR, 12).Select(v => v + c).ToArray(), 0.07f);
            var b1 = StructureKit.Ring(TankTurret.Ellipse(towerR, towerR, 12).Select(v => v + c).ToArray(), top);
            StructureKit.Bands(m, tower, b0, b1, 0.62f, 0.72f, Tone.Alpha(Tone.Shade(stone, 0.65f), 0.7f));
            if (ruin == null)
            {
                var cone = StructureKit.Cone(m, c, towerR * 1.18f, top, r * 0.24f, 12, pal.accent, 3);
                cone.depthBias = -towerR;
            }
            else m.PaintEllipse(tower, c, towerR * 0.75f, towerR * 0.75f, top, Tone.Shade(pal.dark, 1.4f), 12);
        }
        Keep(m, d, pal, ruin);
        if (ruin != null)
        {
            StructureKit.Rubble(m, ruin, d.center, r * 0.5f, r * 0.95f, 14, r * 0.12f, stone, 4);
            StructureKit.Rubble(m, ruin, d.center, r * 1.0f, r * 1.2f, 8, r * 0.1f, stone, 4);
        }
        return m;
    }

    private static void Battlements(Model m, Vector2 a, Vector2 b, Vector2 ai, Vector2 bi, float h, float t, Color stone)
    {
        var len = Vector2.Distance(a, b);
        // One merlon per 1.6 wall thicknesses, rounded down, with at least two: length 1 and
        // thickness 0.1 give 6.25, so 6.
        var count = Math.Max(2, (int)(len / (t * 1.6f)));
        for (var k = 0; k < count; k++)
        {
            // Each merlon fills 0.2 to 0.7 of its slot, so merlons and the gaps between them are
            // equally wide.
            var u0 = (k + 0.2f) / count;
            var u1 = (k + 0.7f) / count;
            var p0 = Vector2.Lerp(a, b, u0);
            var p1 = Vector2.Lerp(a, b, u1);
            // Going 55% of the way from the inner edge to the outer one leaves the merlon on the
            // outer 45% of the wall's thickness.
            var q1 = Vector2.Lerp(Vector2.Lerp(ai, bi, u1), p1, 0.55f);
            var q0 = Vector2.Lerp(Vector2.Lerp(ai, bi, u0), p0, 0.55f);
            // Starting 0.002 below the wall top sinks the merlon in, so no seam shows.
            m.Prism(new[] { p0, p1, q1, q0 }, h - 0.002f, new[] { p0, p1, q1, q0 }, h + t * 0.45f, stone, Tone.Shade(stone, 1.08f), 2);
        }
    }

    private static void Keep(Model m, StructureDims d, UnitPalette pal, GameRandom? ruin)
    {
        var stone = Tone.Shade(pal.stone, 0.96f);
        var keep = Footprint.Scale(Footprint.Inset(d.footprint, 0.08f), 0.42f);
        var bottom = StructureKit.Ring(keep, 0.07f);
        if (ruin != null)
        {
            var broken = StructureKit.Jagged(Footprint.Scale(keep, 0.96f), ruin, d.roof * 0.3f, d.roof * 0.6f);
            var k = m.Loft(new[] { bottom, broken }, stone, null, Tone.Shade(stone, 0.8f), 2);
            StructureKit.Bands(m, k, bottom, broken, 0.5f, 0.62f, pal.accent, 0.1f, 0.5f);
            StructureKit.Rubble(m, ruin, d.center, 0, d.radius * 0.25f, 6, d.radius * 0.1f, stone, 3);
            // This look is only a placeholder: the private Turret overload takes its sizes from d
            // and does not read look.
            var fallen = Turret(new UnitLook { Src = "x", Outline = null }, pal, d);
            // Subtracting turretZ brings the turret's base down to the ground, and the shift of 5
            // draws it over the rubble in layers 3 and 4.
            m.AddTurned(fallen, 0.9f, new Vector3(d.center + new Vector2(d.radius * 0.25f, -d.radius * 0.3f), -d.turretZ), 5);
            return;
        }
        var topRing = StructureKit.Ring(Footprint.Scale(keep, 0.96f), d.roof - 0.05f);
        var body = m.Loft(new[] { bottom, topRing }, stone, null, Tone.Shade(stone, 1.06f), 2);
        StructureKit.Bands(m, body, bottom, topRing, 0.72f, 0.86f, pal.accent);
        StructureKit.Bands(m, body, bottom, topRing, 0.42f, 0.56f, Tone.Alpha(pal.dark, 0.9f), 0.2f, 0.32f);
        StructureKit.Bands(m, body, bottom, topRing, 0.42f, 0.56f, Tone.Alpha(pal.dark, 0.9f), 0.68f, 0.8f);
        var roofRing = Footprint.Scale(keep, 1.02f);
        // The slab starts 0.005 below the top of the keep's body and is wider than it, so it
        // overlaps the joint and juts out.
        var roof = m.Prism(roofRing, d.roof - 0.055f, roofRing, d.roof, Tone.Shade(stone, 0.9f), Tone.Shade(stone, 1.08f), 3);
        var z = d.roof;
        m.PaintEllipse(roof, d.ring, d.turretR * 1.25f, d.turretR * 1.25f, z, pal.accent, 20);
        // Covers the middle of the accent disc, leaving a coloured ring from 1.05 to 1.25 turret
        // radii.
        m.PaintEllipse(roof, d.ring, d.turretR * 1.05f, d.turretR * 1.05f, z, Tone.Shade(stone, 0.7f), 20);
    }

    public static Model Turret(UnitLook look, UnitPalette pal) => Turret(look, pal, Dims(look));

    private static Model Turret(UnitLook look, UnitPalette pal, StructureDims d)
    {
        var m = new Model();
        var steel = pal.metal;
        var r = d.turretR;
        var z0 = d.turretZ;
        var z1 = z0 + d.turretH;
        // Corners are in turret radii with x forward; the top reuses this plan at 0.85, so both
        // rings have equal corner counts, as Loft needs.
        var plan = TankTurret.Scale(new Vector2[] { new(0.8f, -0.6f), new(0.8f, 0.6f), new(0.3f, 1f), new(-0.7f, 1f), new(-1f, 0.7f), new(-1f, -0.7f), new(-0.7f, -1f), new(0.3f, -1f) }, r);
        var body = m.Prism(plan, z0, TankTurret.Scale(plan, 0.85f), z1, steel, Tone.Shade(steel, 1.08f), 0);
        m.PaintEllipse(body, new Vector2(-r * 0.2f, 0), r * 0.5f, r * 0.6f, z1, pal.accent, 16);
        m.PaintEllipse(body, new Vector2(-r * 0.2f, 0), r * 0.3f, r * 0.36f, z1, Tone.Shade(steel, 0.9f), 14);
        var gz = d.gun;
        var gr = MathF.Max(r * 0.11f, 0.025f);
        for (var side = -1; side <= 1; side += 2)
        {
            var y = side * r * 0.36f;
            m.Box(r * 0.62f, r * 0.95f, y - gr * 1.9f, y + gr * 1.9f, gz - gr * 1.9f, gz + gr * 1.9f, Tone.Shade(steel, 0.88f), steel, 0);
            var end = new Vector3(d.gunLen, y, gz);
            // The barrel starts inside the mantlet box, which ends at 0.95 r, and stops three
            // barrel radii short of the muzzle, where the thicker end piece takes over.
            m.Cylinder(new Vector3(r * 0.9f, y, gz), end - new Vector3(gr * 3, 0, 0), gr, 8, Tone.Shade(steel, 0.95f), null, null, 0, gr * 0.9f);
            m.Cylinder(end - new Vector3(gr * 3, 0, 0), end, gr * 1.35f, 8, Tone.Shade(steel, 0.85f), null, pal.dark, 0);
        }
        return m;
    }
}
