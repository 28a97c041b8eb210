namespace TankLanes.Game.Content.Sound;

/// <summary>Recipes of the skill cues: "flame", "rocket", "repair", "relife", "dead" and "mineExpo".</summary>
internal static class SkillSounds
{
    /// <summary>"flame": a soft whoosh that swells and fades, like a burner lighting.</summary>
    public static Voice Flame()
    {
        var v = new Voice(0.7f, 51);
        v.Noise(0, 0.7f, 500, 1800, 1.6f, 1.5f, 1.2f, attack: 0.12f, release: 0.35f);
        v.Noise(0, 0.7f, 300, 200, 0.8f, 2, lowPass: true, attack: 0.1f, release: 0.3f);
        return v;
    }

    /// <summary>"rocket": ignition pop, then a hiss that climbs as the rocket leaves.</summary>
    public static Voice Rocket()
    {
        var v = new Voice(0.9f, 52);
        v.Noise(0, 0.05f, 1500, 600, 1.0f, 30);
        v.Noise(0.02f, 0.88f, 900, 3800, 1.4f, 2.2f, 1.5f, attack: 0.05f, release: 0.3f);
        v.Tone(0.02f, 0.6f, 180, 320, 0.35f, 3, 2);
        return v;
    }

    /// <summary>"repair": three ratchet turns and a bright confirming ping.</summary>
    public static Voice Repair()
    {
        var v = new Voice(0.8f, 53);
        for (var i = 0; i < 6; i++) v.Noise(i * 0.07f, 0.03f, 3200, 2600, 0.9f, 60, 2.5f);
        v.Tone(0.45f, 0.33f, 1320, 1320, 0.35f, 7);
        v.Tone(0.45f, 0.33f, 1980, 1980, 0.18f, 9);
        return v;
    }

    /// <summary>"relife": a rising, shimmering major chord.</summary>
    public static Voice Relife()
    {
        var v = new Voice(1.3f, 54);
        float[] notes = { 392f, 493.9f, 587.3f, 784f };
        for (var i = 0; i < notes.Length; i++)
        {
            v.Tone(i * 0.12f, 1.3f - i * 0.12f, notes[i] * 0.98f, notes[i], 0.3f, 1.8f, 0, 0.05f, 0.4f);
            v.Tone(i * 0.12f, 1.3f - i * 0.12f, notes[i] * 2.005f, notes[i] * 2.01f, 0.08f, 2.5f, 0, 0.05f, 0.4f);
        }
        v.Noise(0, 1.3f, 3000, 6000, 0.1f, 1.5f, 2f, attack: 0.3f, release: 0.5f);
        return v;
    }
}
