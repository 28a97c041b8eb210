namespace TankLanes.Game.Content.Sound;

/// <summary>Recipes of the battle's sounds: the gun, explosions of rising weight, clangs and the ricochet.</summary>
internal static class CombatSounds
{
    /// <summary>"cannon2": a noise crack over a low thump that drops in pitch, with a short tail.</summary>
    public static Voice Cannon()
    {
        var v = new Voice(0.42f, 11);
        v.Noise(0, 0.05f, 3200, 1400, 1.1f, 30, 0.6f);
        v.Noise(0, 0.42f, 1400, 160, 4.5f, 9, lowPass: true);
        v.Tone(0, 0.25f, 95, 42, 0.7f, 16);
        v.Saturate(1.6f);
        return v;
    }

    /// <summary>
    /// An explosion: crack, low boom and rumbling debris. <paramref name="weight"/> from 0 (a shell
    /// landing short) to 1 (a unit blowing up) makes it longer, lower and fuller.
    /// </summary>
    public static Voice Explosion(float weight, int seed)
    {
        var len = 0.55f + 0.9f * weight;
        var v = new Voice(len, seed);
        v.Noise(0, 0.06f, 2600, 900, 1.0f, 25, 0.6f);
        v.Noise(0, len, 900 - 300 * weight, 90, 5f + 2f * weight, 4.2f - 1.6f * weight, lowPass: true);
        v.Tone(0, 0.3f + 0.2f * weight, 70 - 18 * weight, 30, 0.7f, 13 - 4 * weight);
        // Debris: a few late crackles.
        var rnd = new Voice(0.01f, seed + 1);
        for (var i = 0; i < 3 + (int)(5 * weight); i++)
        {
            var at = 0.1f + (rnd.Noise() * 0.5f + 0.5f) * len * 0.6f;
            v.Noise(at, 0.05f, 1800, 700, 0.25f, 40, 0.8f);
        }
        v.Saturate(1.4f);
        v.Soften(5200);
        return v;
    }

    /// <summary>"hit1"–"hit3": metal struck hard; each variant rings on its own set of inharmonic partials.</summary>
    public static Voice Clang(int variant)
    {
        var v = new Voice(0.5f, 30 + variant);
        var baseF = variant switch { 1 => 410f, 2 => 520f, _ => 340f };
        float[] ratios = { 1f, 2.32f, 3.87f, 5.41f };
        for (var i = 0; i < ratios.Length; i++)
            v.Tone(0, 0.5f, baseF * ratios[i], baseF * ratios[i] * 0.985f, 0.5f / (1 + i * 0.6f), 7 + 4 * i);
        v.Noise(0, 0.04f, 4000, 2500, 1.2f, 40, 0.8f);
        v.Noise(0, 0.2f, 700, 200, 0.9f, 18, lowPass: true);
        v.Soften(7000);
        return v;
    }

    /// <summary>"nobreak": a tick and a whine that bends down as the shell glances away.</summary>
    public static Voice Ricochet()
    {
        var v = new Voice(0.55f, 41);
        v.Noise(0, 0.03f, 5000, 3000, 0.35f, 50, 0.8f);
        v.Tone(0.01f, 0.5f, 2300, 850, 0.9f, 4.5f, attack: 0.02f, release: 0.1f);
        v.Tone(0.01f, 0.5f, 2330, 870, 0.5f, 4.5f, attack: 0.02f, release: 0.1f);
        v.Soften(6500);
        return v;
    }
}
