/*
 * Builds the rotating part of a tank as a model whose origin is the turret ring, with heights
 * still measured from the ground so that it fits the hull TankBody makes from the same TankDims.
 * Build picks a plan by kind, raises it to a narrower roof, adds either an open interior or roof
 * fittings, and ends with mantlet and barrel. TankWreck calls it too, with a shortened gun.
 * Ellipse and Scale are plain outline helpers, and the structure code also draws its circles with
 * Ellipse.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// A tank's turret around its ring (the sprite pivot), sitting on the deck height and carrying the gun to
/// the muzzle distance of the row, so the muzzle flash appears at the barrel's end.
/// </summary>
internal static class TankTurret
{
    public static Model Build(UnitLook look, UnitPalette pal)
    {
        var d = new TankDims(look);
        var m = new Model();
        var r = d.turretR;
        // The foot sinks slightly below the deck, so no slit shows between turret and hull.
        var z0 = d.deck - 0.004f;
        var z1 = d.deck + d.turretH;
        var hull = pal.hull;
        Vector2[] plan;
        float topScale;
        switch (d.kind)
        {
            case UnitArtKind.LightTank:
                plan = Ellipse(r, r * 0.86f, 10, -0.1f * r);
                topScale = 0.74f;
                break;
            case UnitArtKind.HeavyTank:
                plan = Scale(new Vector2[] { new(0.85f, -0.75f), new(0.85f, 0.75f), new(0.5f, 1f), new(-0.8f, 1f), new(-1f, 0.8f), new(-1f, -0.8f), new(-0.8f, -1f), new(0.5f, -1f) }, r);
                topScale = 0.88f;
                break;
            default:
                plan = Scale(new Vector2[] { new(0.78f, -0.55f), new(0.78f, 0.55f), new(0.25f, 0.98f), new(-0.55f, 0.98f), new(-0.95f, 0.6f), new(-0.95f, -0.6f), new(-0.55f, -0.98f), new(0.25f, -0.98f) }, r);
                topScale = 0.8f;
                break;
        }
        var open = d.kind == UnitArtKind.SelfPropelledGun;
        // Scaling is about the ring, not the plan's own middle, so a light turret's rearward shift
        // of 0.1 r shrinks to 0.074 r at the roof.
        var topPlan = Scale(plan, topScale);
        var body = m.Prism(plan, z0, topPlan, z1, hull, Tone.Shade(hull, 1.05f), 0);
        if (open)
        {
            // The interior lies in the roof plane, so its size shrinks with topScale too: 0.58 r
            // becomes 0.464 r at a scale of 0.8.
            OpenTop.PaintInterior(m, body, new Vector2(-r * 0.12f, 0), r * 0.58f * topScale, r * 0.62f * topScale, z1, pal);
        }
        else
        {
            // Commander's cupola and a hatch.
            var cup = new Vector2(-r * 0.38f, r * 0.4f);
            var cr = r * (d.kind == UnitArtKind.LightTank ? 0.26f : 0.22f);
            var c = m.Cylinder(new Vector3(cup, z1 - 0.004f), new Vector3(cup, z1 + MathF.Max(d.turretH * 0.22f, 0.012f)), cr, 10,
                Tone.Shade(hull, 0.95f), null, Tone.Shade(hull, 1.08f), 1);
            // This height must repeat the cupola's top from the call above, or the hatch leaves
            // its surface.
            m.PaintEllipse(c, cup, cr * 0.62f, cr * 0.62f, z1 + MathF.Max(d.turretH * 0.22f, 0.012f), Tone.Alpha(pal.dark, 0.45f), 10);
            m.PaintEllipse(body, new Vector2(-r * 0.3f, -r * 0.38f), r * 0.18f, r * 0.2f, z1, Tone.Alpha(Tone.Shade(hull, 0.7f), 0.8f), 10);
            // A thin aerial at the back.
            m.Cylinder(new Vector3(-r * 0.75f, -r * 0.55f, z1), new Vector3(-r * 0.75f, -r * 0.55f, z1 + d.turretH * 1.3f), 0.003f, 4, Tone.Alpha(pal.dark, 0.7f), null, null, 2);
        }
        // Mantlet and barrel.
        var front = plan.Max(p => p.X);
        // The mantlet follows the plan's foremost corner: 0.78 r on the default plan puts it at
        // about 0.72 r.
        var mx = front * 0.92f;
        var mw = d.gunR * (d.kind == UnitArtKind.HeavyTank ? 3.4f : 2.8f);
        var mh = MathF.Min(d.gunR * 2.6f, d.turretH * 0.9f);
        m.Box(mx - 0.02f, mx + d.gunR * 1.4f + 0.012f, -mw, mw, d.gh - mh, d.gh + mh, Tone.Shade(hull, 0.9f), Tone.Shade(hull, 1.02f), 0,
            front: mh * 0.4f);
        var barrel = Tone.Shade(hull, 0.96f);
        var start = new Vector3(mx + d.gunR, 0, d.gh);
        // gunLen counts from the ring, not from the mantlet, so the tip lies at the muzzle
        // distance.
        var end = new Vector3(d.gunLen, 0, d.gh);
        if (d.kind == UnitArtKind.SelfPropelledGun || d.kind == UnitArtKind.HeavyTank || d.tier >= 5)
        {
            // The brake is capped at 30% of the barrel so that a short gun keeps a visible tube.
            // With gunR 0.02 and start at 0.2, a gunLen of 0.5 gives 0.064, and one of 0.3 gives
            // 0.03.
            var brake = MathF.Min(d.gunR * 3.2f, (d.gunLen - start.X) * 0.3f);
            m.Cylinder(start, end - new Vector3(brake, 0, 0), d.gunR, 8, barrel, null, null, 0, d.gunR * 0.9f);
            m.Cylinder(end - new Vector3(brake, 0, 0), end, d.gunR * 1.45f, 8, Tone.Shade(barrel, 0.9f), barrel, pal.dark, 0);
        }
        else
        {
            m.Cylinder(start, end, d.gunR, 8, barrel, null, pal.dark, 0, d.gunR * 0.85f);
        }
        return m;
    }

    public static Vector2[] Ellipse(float rx, float ry, int n, float dx = 0)
    {
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // The half step puts a flat side, not a corner, towards +X, so the outline reaches
            // slightly less than rx there.
            var t = (i + 0.5f) * MathF.Tau / n;
            pts[i] = new Vector2(dx + MathF.Cos(t) * rx, MathF.Sin(t) * ry);
        }
        return pts;
    }

    public static Vector2[] Scale(Vector2[] pts, float k)
    {
        var r = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++) r[i] = pts[i] * k;
        return r;
    }
}
