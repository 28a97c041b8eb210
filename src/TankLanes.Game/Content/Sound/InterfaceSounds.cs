namespace TankLanes.Game.Content.Sound;

/// <summary>Recipes of the interface sounds: click, close, the countdown tick, upgrade and the coin jingle.</summary>
internal static class InterfaceSounds
{
    public static Voice Click()
    {
        var v = new Voice(0.07f, 61);
        v.Tone(0, 0.07f, 1900, 1500, 0.6f, 45, 1, 0.001f, 0.02f);
        v.Tone(0, 0.03f, 3800, 3000, 0.15f, 80);
        return v;
    }

    /// <summary>"countDown": one dry clock tick a second, looped while the revival countdown shows.</summary>
    public static Voice CountDown()
    {
        var v = new Voice(1f, 65, loop: true);
        v.Tone(0, 0.05f, 1250, 1100, 0.55f, 70, 1, 0.001f, 0.015f);
        v.Noise(0, 0.03f, 2600, 2600, 0.18f, 90);
        return v;
    }

    public static Voice Close()
    {
        var v = new Voice(0.11f, 62);
        v.Tone(0, 0.11f, 900, 560, 0.6f, 30, 1, 0.001f, 0.03f);
        return v;
    }

    /// <summary>"UI_upgrade": three notes stepping up a major triad, the last one held.</summary>
    public static Voice Upgrade()
    {
        var v = new Voice(0.62f, 63);
        float[] notes = { 523.3f, 659.3f, 784f };
        for (var i = 0; i < 3; i++)
        {
            var len = i == 2 ? 0.38f : 0.12f;
            v.Tone(i * 0.11f, len, notes[i], notes[i], 0.5f, i == 2 ? 4 : 8, 1, 0.004f, 0.06f);
            v.Tone(i * 0.11f, len, notes[i] * 2, notes[i] * 2, 0.12f, 10);
        }
        return v;
    }

    /// <summary>"goldGain": two bright coin pings with metallic overtones.</summary>
    public static Voice Coin()
    {
        var v = new Voice(0.45f, 64);
        foreach (var (at, f) in new[] { (0f, 1975.5f), (0.08f, 2637f) })
        {
            v.Tone(at, 0.37f, f, f, 0.45f, 9);
            v.Tone(at, 0.25f, f * 2.76f, f * 2.76f, 0.12f, 16);
            v.Noise(at, 0.015f, 6000, 5000, 0.4f, 100, 1.5f);
        }
        return v;
    }
}
