/*
 * Builds a small wheeled car and its separate turret, both sized by TankDims from the same look.
 * Body sets an envelope, then adds shadow, wheels and hull and paints details onto the hull. When
 * burnt, it also calls Turret and adds the result, turned and shifted, to its own model. Otherwise
 * the turret is left for the caller to place.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// A soldier: a small four-wheeled armoured car painted in its side's colours, with a side-coloured
/// band over the roof and a little turret carrying a machine gun.
/// </summary>
internal static class SoldierModel
{
    public static Model Body(UnitLook look, UnitPalette pal, bool burnt)
    {
        var d = new TankDims(look);
        var m = new Model();
        // Must come before the pieces, because corners are fitted to the envelope as they are
        // added.
        m.SetEnvelope(d.hw, d.hh);
        m.Flat(Model.Rect(-d.hw, d.hw, -d.hh, d.hh), 0, new Color(0, 0, 0, 0.34f), 0);
        // At most half the deck height, so the wheel tops never rise above the deck.
        var rw = MathF.Min(d.deck * 0.5f, d.hw * 0.3f);
        var ww = d.hh * 0.42f;
        var tyre = Tone.Hex(0x2B2A28);
        var hub = Tone.Shade(pal.metal, 1.1f);
        foreach (var x in new[] { -d.hw * 0.58f, d.hw * 0.58f })
            for (var side = -1; side <= 1; side += 2)
            {
                var yo = side * d.hh;
                var yi = side * (d.hh - ww);
                var wheel = m.Cylinder(new Vector3(x, yi, rw), new Vector3(x, yo, rw), rw, 10, tyre, tyre, tyre, 1);
                m.PaintEllipse(wheel, new Vector2(x, yo), rw * 0.45f, 0.001f, rw, hub, 8);
            }
        var half = d.hh - ww * 0.7f;
        var z0 = rw * 0.7f;
        var hull = pal.hull;
        // The nose runs back 1.6 units for each unit of height; the windscreen's normal and NX
        // below repeat this factor and must change with it.
        var body = m.Box(-d.hw + 0.01f, d.hw - 0.005f, -half, half, z0, d.deck, hull, Tone.Shade(hull, 1.05f), 2,
            front: (d.deck - z0) * 1.6f, back: (d.deck - z0) * 0.5f, left: (d.deck - z0) * 0.3f, right: (d.deck - z0) * 0.3f);
        // Side band across the roof and a bright stripe on each flank.
        var accent = pal.accent;
        var bx0 = -d.hw * 0.3f;
        var bx1 = d.hw * 0.2f;
        m.Paint(body, new[] { new Vector3(bx0, -half, d.deck), new Vector3(bx1, -half, d.deck), new Vector3(bx1, half, d.deck), new Vector3(bx0, half, d.deck) },
            Vector3.UnitZ, accent, lit: true);
        for (var side = -1; side <= 1; side += 2)
        {
            var y = side * half;
            var zA = z0 + (d.deck - z0) * 0.3f;
            var zB = z0 + (d.deck - z0) * 0.7f;
            m.Paint(body, new[] { new Vector3(-d.hw * 0.7f, y, zA), new Vector3(d.hw * 0.5f, y, zA), new Vector3(d.hw * 0.5f, y, zB), new Vector3(-d.hw * 0.7f, y, zB) },
                new Vector3(0, side, 0), accent);
        }
        // Windscreen slit on the sloped nose, and lamps.
        var nose = Vector3.Normalize(new Vector3(d.deck - z0, 0, (d.deck - z0) * 1.6f));
        var xf = d.hw - 0.005f;
        // Gives the x of the nose surface at height z: 0.1 above z0 lies 0.16 behind xf.
        float NX(float z) => xf - 1.6f * (z - z0);
        var zs0 = z0 + (d.deck - z0) * 0.55f;
        var zs1 = z0 + (d.deck - z0) * 0.8f;
        m.Paint(body, new[] { new Vector3(NX(zs0), -half * 0.6f, zs0), new Vector3(NX(zs0), half * 0.6f, zs0), new Vector3(NX(zs1), half * 0.6f, zs1), new Vector3(NX(zs1), -half * 0.6f, zs1) },
            nose, Tone.Alpha(pal.dark, 0.85f));
        if (burnt)
        {
            m.PaintEllipse(body, new Vector2(-d.hw * 0.2f, 0), d.hw * 0.35f, half * 0.7f, d.deck, new Color(0.04f, 0.03f, 0.02f, 0.5f), 12, lit: false);
            var turret = Turret(look, pal);
            // The turret already has body heights, so it only sinks by 0.01. AddTurned fits its
            // corners to this model's envelope, so even the barrel stays inside. The shift of 4
            // draws it over the hull.
            m.AddTurned(turret, 0.7f, new Vector3(d.turretBase.X - d.turretR * 0.3f, d.turretBase.Y, -0.01f), 4);
        }
        return m;
    }

    public static Model Turret(UnitLook look, UnitPalette pal)
    {
        var d = new TankDims(look);
        var m = new Model();
        var r = d.turretR * 0.68f;
        // Sinks the turret's base just below the deck so no gap shows.
        var z0 = d.deck - 0.004f;
        var z1 = d.deck + d.turretH * 0.9f;
        var hull = pal.hull;
        var ring0 = TankTurret.Ellipse(r, r, 10);
        var ring1 = TankTurret.Ellipse(r * 0.82f, r * 0.82f, 10);
        var t = m.Prism(ring0, z0, ring1, z1, hull, Tone.Shade(hull, 1.06f), 0);
        m.PaintEllipse(t, Vector2.Zero, r * 0.55f, r * 0.55f, z1, pal.accent, 12);
        m.PaintEllipse(t, Vector2.Zero, r * 0.3f, r * 0.3f, z1, Tone.Shade(hull, 0.85f), 10);
        var gz = z0 + (z1 - z0) * 0.55f;
        m.Box(r * 0.7f, r * 1.05f, -r * 0.22f, r * 0.22f, gz - r * 0.2f, gz + r * 0.2f, pal.metal, Tone.Shade(pal.metal, 1.1f), 0);
        // The barrel starts inside the mantlet box and reaches at least 1.8 r: with r 0.1 and
        // gunLen 0.15 it ends at 0.18. The lower limit on its radius keeps a thin gun visible.
        m.Cylinder(new Vector3(r * 0.9f, 0, gz), new Vector3(MathF.Max(d.gunLen, r * 1.8f), 0, gz), MathF.Max(d.gunR * 0.5f, 0.008f), 6,
            pal.dark, null, pal.dark, 0);
        return m;
    }
}
