/*
 * Turns a unit's look and palette into the model of its lower part, which UnitModels uses for the
 * intact unit and TankWreck asks for again with burnt set. Build derives the measures once through
 * TankDims, then passes the same Model to the private helpers, which add shapes and paint to it
 * and return nothing. The hull part is made early because the deck markings, the turret seat and
 * the scorch patches are painted onto it. Fixed guns get their compartment and barrel here, while
 * for other units TankTurret supplies them as a separate model.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// The hull of a tracked unit: shadow, two tracks, the hull with its deck details, and for fixed guns
/// and open-topped guns the fighting compartment and gun. Kept within the footprint's 45° envelope.
/// </summary>
internal static class TankBody
{
    public static Model Build(UnitLook look, UnitPalette pal, bool burnt)
    {
        var d = new TankDims(look);
        var m = new Model();
        // The envelope is set before shapes are added. Barrels of fixed guns may reach past the
        // footprint, so they are added through OutsideEnvelope instead.
        m.SetEnvelope(d.hw, d.hh);
        var hull = pal.hull;
        var top = Tone.Shade(hull, 1.04f);

        m.Flat(Model.Rect(-d.hw, d.hw, -d.hh, d.hh), 0, new Color(0, 0, 0, 0.34f), 0);
        AddTracks(m, d, pal);
        // The hull laps over the inner 8% of each track's width, so no gap shows between the two.
        var hullHalf = d.hh - d.tw * 0.92f;
        // The front plate's top edge is set back by the full deck height, close to 45°. A heavy
        // tank uses 0.6 of it, which makes the plate steeper.
        var front = d.deck * (d.kind == UnitArtKind.HeavyTank ? 0.6f : 1.0f);
        var back = d.deck * 0.35f;
        var body = m.Box(-d.hw + 0.015f, d.hw - 0.01f, -hullHalf, hullHalf, 0.012f, d.deck, hull, top, 2, front: front, back: back);
        AddDeckDetail(m, body, d, pal, front, back, hullHalf);
        if (d.kind == UnitArtKind.HeavyTank || d.tier >= 6) AddSkirts(m, d, pal);
        if (look.FixedGun)
        {
            if (d.kind == UnitArtKind.SelfPropelledGun) AddOpenCompartment(m, d, pal);
            else AddCasemate(m, d, pal);
        }
        else
        {
            // A dark seat under the turret ring grounds the separate turret sprite on the deck.
            m.PaintEllipse(body, d.turretBase, d.turretR * 0.98f, d.turretR * 0.98f, d.deck, new Color(0, 0, 0, 0.3f), 16, lit: false);
        }
        if (burnt) Scorch(m, body, d, look);
        return m;
    }

    private static void AddTracks(Model m, TankDims d, UnitPalette pal)
    {
        var tread = pal.track;
        var link = Tone.Shade(pal.track, 1.45f);
        for (var side = -1; side <= 1; side += 2)
        {
            var y0 = side < 0 ? -d.hh : d.hh - d.tw;
            var y1 = side < 0 ? -d.hh + d.tw : d.hh;
            var t = m.Box(-d.hw, d.hw, y0, y1, 0, d.th, tread, Tone.Shade(tread, 1.1f), 1);
            // Track links: light bars across the top run and down the outer slope.
            var n = Math.Max(6, (int)(d.hw * 2 / 0.06f));
            // The outer slope stands at 45°: from yo on the ground it moves inwards by th while
            // rising by th. The top run then goes on from yi to the track's inner edge, yin.
            var yo = side * d.hh;
            var yi = side * (d.hh - d.th);
            var yin = side < 0 ? y1 : y0;
            var slope = new List<Vector3[]>();
            var run = new List<Vector3[]>();
            for (var k = 0; k < n; k++)
            {
                // A link covers 35% of its pitch. A track 0.5 long gets 8 links (0.5 / 0.06,
                // rounded down), the first from 0.025 to about 0.069 of the length; one 0.2 long
                // would get 3 and is raised to 6.
                var u0 = (k + 0.2f) / n;
                var u1 = (k + 0.55f) / n;
                // Maps a share u of the length to x. The top run is th shorter at both ends, so
                // its corners take that inset and the links near the ends lean inwards.
                float X(float u, float inset) => -d.hw + inset + (2 * d.hw - 2 * inset) * u;
                // outer slope, from the ground edge up to the top run
                slope.Add(new[]
                {
                    new Vector3(X(u0, 0), yo, 0), new Vector3(X(u1, 0), yo, 0),
                    new Vector3(X(u1, d.th), yi, d.th), new Vector3(X(u0, d.th), yi, d.th),
                });
                run.Add(new[]
                {
                    new Vector3(X(u0, d.th), yi, d.th), new Vector3(X(u1, d.th), yi, d.th),
                    new Vector3(X(u1, d.th), yin, d.th), new Vector3(X(u0, d.th), yin, d.th),
                });
            }
            // Slope and run are painted in separate batches because each call takes a single
            // normal for its quads.
            m.PaintMany(t, slope, Vector3.Normalize(new Vector3(0, side, 1)), Tone.Alpha(link, 0.55f));
            m.PaintMany(t, run, Vector3.UnitZ, Tone.Alpha(link, 0.6f));
        }
    }

    private static void AddDeckDetail(Model m, Part body, TankDims d, UnitPalette pal, float front, float back, float half)
    {
        // These edges repeat the insets of the hull box in Build, less its end slopes, and so
        // bound the flat deck. Change both together, or the markings no longer fit the hull.
        var deckX0 = -d.hw + 0.015f + back;
        var deckX1 = d.hw - 0.01f - front;
        var dark = Tone.Alpha(pal.dark, 0.55f);
        // Engine grille over the rear third.
        var gx1 = deckX0 + (deckX1 - deckX0) * 0.3f;
        var gy = half * 0.62f;
        // A grille 0.15 long gets 4 bars (0.15 / 0.035, rounded down), each half a pitch wide;
        // short decks still get 3.
        var bars = Math.Max(3, (int)((gx1 - deckX0) / 0.035f));
        var grille = new List<Vector3[]>();
        for (var k = 0; k < bars; k++)
        {
            var x0 = deckX0 + 0.012f + (gx1 - deckX0 - 0.012f) * k / bars;
            var x1 = x0 + (gx1 - deckX0) / bars * 0.5f;
            grille.Add(new[] { new Vector3(x0, -gy, d.deck), new Vector3(x1, -gy, d.deck), new Vector3(x1, gy, d.deck), new Vector3(x0, gy, d.deck) });
        }
        m.PaintMany(body, grille, Vector3.UnitZ, dark);
        // Driver's visor on the front plate.
        var gl = Vector3.Normalize(new Vector3(d.deck, 0, front));
        var fx0 = d.hw - 0.01f;
        var vz0 = d.deck * 0.45f;
        var vz1 = d.deck * 0.7f;
        // Gives the x of the sloping front plate at height z, so visor and lamps lie on it. With
        // deck and front both 0.212, a z of 0.112 is halfway up and lies 0.106 behind the foot.
        float FX(float z) => fx0 - front * (z - 0.012f) / (d.deck - 0.012f);
        var vy0 = half * 0.15f;
        var vy1 = half * 0.6f;
        m.Paint(body, new[] { new Vector3(FX(vz0), vy0, vz0), new Vector3(FX(vz0), vy1, vz0), new Vector3(FX(vz1), vy1, vz1), new Vector3(FX(vz1), vy0, vz1) },
            gl, Tone.Alpha(pal.dark, 0.8f));
        // Two headlamps and exhausts at the back.
        foreach (var y in new[] { -half * 0.75f, half * 0.75f })
            m.PaintEllipse(body, new Vector2(FX(d.deck * 0.8f) - 0.004f, y), 0.009f, 0.013f, d.deck * 0.8f, Tone.Hex(0xE9E3C8), 8, lit: false);
        for (var side = -1; side <= 1; side += 2)
            m.Cylinder(new Vector3(-d.hw + 0.02f, side * half * 0.5f, d.deck * 0.82f), new Vector3(-d.hw + 0.02f + 0.05f, side * half * 0.5f, d.deck * 0.82f),
                MathF.Max(d.deck * 0.14f, 0.01f), 6, pal.metal, pal.dark, pal.metal, 3);
    }

    private static void AddSkirts(Model m, TankDims d, UnitPalette pal)
    {
        var plate = Tone.Shade(pal.hull, 0.92f);
        for (var side = -1; side <= 1; side += 2)
        {
            var y0 = side < 0 ? -d.hh : d.hh - d.tw * 0.4f;
            var y1 = side < 0 ? -d.hh + d.tw * 0.4f : d.hh;
            var p = m.Box(-d.hw * 0.86f, d.hw * 0.9f, y0, y1, d.th * 0.3f, d.th * 1.12f, plate, Tone.Shade(plate, 1.06f), 2);
            // plate seams
            for (var k = 1; k < 4; k++)
            {
                // The factor 1.76 is the skirt's whole length in half lengths (0.86 + 0.9). For hw
                // 0.5 the seams fall at -0.21, 0.01 and 0.23, which makes four equal plates.
                var x = -d.hw * 0.86f + d.hw * 1.76f * k / 4;
                m.Paint(p, new[]
                {
                    new Vector3(x - 0.004f, side * d.hh, d.th * 0.3f), new Vector3(x + 0.004f, side * d.hh, d.th * 0.3f),
                    new Vector3(x + 0.004f, side * d.hh, d.th * 1.12f), new Vector3(x - 0.004f, side * d.hh, d.th * 1.12f),
                }, Vector3.Normalize(new Vector3(0, side, 1)), Tone.Alpha(pal.dark, 0.4f));
            }
        }
    }

    /// <summary>Tank destroyer: a low armoured box over the middle with the long gun laid forward.</summary>
    private static void AddCasemate(Model m, TankDims d, UnitPalette pal)
    {
        var hull = pal.hull;
        var c = d.turretBase;
        var half = (d.hh - d.tw * 0.92f) * 0.95f;
        // A fixed gun lies low, at the row's gun height where it clears the deck.
        var gh = MathF.Max(d.rowGunHeight, d.deck + d.gunR * 1.2f);
        // The gun height here starts from rowGunHeight, as TankDims may have raised d.gh to suit a
        // turret. With deck 0.1, gunR 0.02 and a row height of 0.11, the axis is lifted to 0.124
        // and the roof lies at 0.168.
        var top = gh + d.gunR * 2.2f;
        var x0 = c.X - d.turretR * 1.2f;
        var x1 = c.X + d.turretR * 0.9f;
        var box = m.Box(x0, x1, c.Y - half, c.Y + half, d.deck - 0.005f, top, hull, Tone.Shade(hull, 1.05f), 3,
            front: (top - d.deck) * 0.9f, back: (top - d.deck) * 0.3f, left: (top - d.deck) * 0.35f, right: (top - d.deck) * 0.35f);
        m.PaintEllipse(box, new Vector2(x0 + (x1 - x0) * 0.3f, c.Y + half * 0.35f), half * 0.22f, half * 0.22f, top, Tone.Shade(hull, 0.8f), 10);
        // The front slope runs back 0.9 of the box's height, so 0.6 of it meets the plate about
        // two thirds of the way up, and the mantlet straddles the plate there.
        var mx = x1 - (top - d.deck) * 0.6f;
        m.Box(mx - 0.02f, mx + 0.035f, c.Y - d.gunR * 2.6f, c.Y + d.gunR * 2.6f, gh - d.gunR * 2.2f, gh + d.gunR * 2.2f, pal.metal, Tone.Shade(pal.metal, 1.1f), 3);
        // The barrel runs to the muzzle of the row, past the hull like any gun.
        var tip = MathF.Max(c.X + d.gunLen, mx + 0.05f);
        m.OutsideEnvelope(() =>
            m.Cylinder(new Vector3(mx, c.Y, gh), new Vector3(tip, c.Y, gh), d.gunR, 8, Tone.Shade(hull, 0.95f), null, pal.dark, 4));
    }

    /// <summary>Self-propelled gun with its gun on the hull: an open box at the back, short thick barrel.</summary>
    private static void AddOpenCompartment(Model m, TankDims d, UnitPalette pal)
    {
        var c = d.turretBase;
        var half = d.hh - d.tw * 0.8f;
        // Unlike the casemate, this uses d.gh, the height TankDims fitted to the turret measures,
        // so the walls rise two gun radii above that axis.
        var top = d.gh + d.gunR * 2f;
        var box = m.Box(c.X - d.turretR * 1.3f, c.X + d.turretR * 0.8f, c.Y - half, c.Y + half, d.deck - 0.005f, top, pal.hull, Tone.Shade(pal.hull, 1.05f), 3,
            front: (top - d.deck) * 0.5f);
        OpenTop.PaintInterior(m, box, c + new Vector2(-d.turretR * 0.3f, 0), d.turretR * 0.85f, half * 0.78f, top, pal);
        m.OutsideEnvelope(() =>
            m.Cylinder(new Vector3(c.X + d.turretR * 0.4f, c.Y, d.gh), new Vector3(MathF.Max(c.X + d.gunLen, c.X + d.turretR), c.Y, d.gh), d.gunR, 8, pal.hull, null, pal.dark, 4));
    }

    private static void Scorch(Model m, Part body, TankDims d, UnitLook look)
    {
        // The seed comes from the unit's Src, so the marks belong to the unit. Adding or
        // reordering draws below changes the pattern.
        var rnd = new Engine.Core.GameRandom(Hash.Of(look.Src) ^ 0x5C0C);
        for (var k = 0; k < 5; k++)
        {
            var x = rnd.Range(-d.hw * 0.6f, d.hw * 0.6f);
            var y = rnd.Range(-d.hh * 0.4f, d.hh * 0.4f);
            var r = rnd.Range(0.04f, 0.09f);
            m.PaintEllipse(body, new Vector2(x, y), r, r * 0.8f, d.deck, new Color(0.05f, 0.04f, 0.03f, 0.45f), 10, lit: false);
        }
    }
}
