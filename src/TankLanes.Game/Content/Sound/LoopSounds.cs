namespace TankLanes.Game.Content.Sound;

/// <summary>
/// The engine's idle rumble (a seamless loop), its start-up cough, and the calm march that loops in the
/// menus. Loops are written into wrapping buffers, so every tail falls into the start and nothing clicks.
/// </summary>
internal static class LoopSounds
{
    /// <summary>A diesel at idle: 12.5 firing pulses a second over a low drone, 2 s around.</summary>
    public static Voice Engine()
    {
        const float seconds = 2f;
        const float pulse = 12.5f;
        var v = new Voice(seconds, 71, loop: true);
        // Whole numbers of periods in the loop for every steady component.
        v.Tone(0, seconds, 37.5f, 37.5f, 0.5f, 0, 2, 0, 0);
        v.Tone(0, seconds, 75f, 75f, 0.25f, 0, 0, 0, 0);
        var n = (int)(seconds * pulse);
        for (var i = 0; i < n; i++)
        {
            var at = i / pulse;
            var accent = i % 4 == 0 ? 1f : 0.7f;
            v.Noise(at, 0.09f, 420, 160, 0.9f * accent, 30, 0.9f, lowPass: true, attack: 0.003f, release: 0.02f);
        }
        v.Soften(900);
        return v;
    }

    /// <summary>The starter turning over, two failed catches and the engine coming to life.</summary>
    public static Voice Start()
    {
        var v = new Voice(1.5f, 72);
        for (var i = 0; i < 6; i++) v.Noise(i * 0.09f, 0.07f, 600, 300, 0.7f, 25, 1.2f, lowPass: true);
        v.Tone(0, 0.55f, 110, 140, 0.2f, 1, 2);
        foreach (var at in new[] { 0.58f, 0.8f })
        {
            v.Noise(at, 0.14f, 900, 200, 1.4f, 14, lowPass: true);
            v.Tone(at, 0.12f, 70, 45, 0.5f, 15);
        }
        for (var i = 0; i < 12; i++)
        {
            var at = 0.95f + i * 0.045f;
            v.Noise(at, 0.08f, 520, 180, 1.0f * (1 - i / 16f), 28, lowPass: true);
        }
        v.Tone(0.95f, 0.55f, 45, 37.5f, 0.35f, 1.5f, 2, 0.02f, 0.2f);
        v.Soften(1400);
        return v;
    }

    // Degrees of a major scale above the tonic (C4), the melody of the march, one entry per eighth note (−1 rests).
    private static readonly int[] Melody =
    {
        0, -1, 2, 4, 4, -1, 4, 5, 7, -1, 5, 4, 2, -1, -1, -1,
        4, -1, 5, 7, 7, -1, 9, 7, 5, -1, 4, 2, 0, -1, -1, -1,
    };
    private static readonly int[] Bass = { 0, 4, 3, 4, 0, 3, 4, 0 };
    private static readonly float[] Major = { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16, 17 };

    /// <summary>A calm march at 96 beats a minute: soft snare, bass on the strong beats, a horn-like tune; 8 bars.</summary>
    public static Voice March()
    {
        const float bpm = 96f;
        const float beat = 60f / bpm;
        const int bars = 8;
        var seconds = bars * 4 * beat;
        var v = new Voice(seconds, 73, loop: true);
        for (var b = 0; b < bars * 4; b++)
        {
            var at = b * beat;
            // Snare: a brushed stroke on every beat, a lighter roll on the off-beat before a bar.
            v.Noise(at, 0.14f, 2600, 1800, b % 2 == 1 ? 0.35f : 0.22f, 22, 0.9f);
            if (b % 4 == 3) v.Noise(at + beat * 0.5f, 0.1f, 2600, 1800, 0.16f, 28, 0.9f);
            // Bass drum on the strong beats.
            if (b % 2 == 0) v.Tone(at, 0.25f, 80, 48, 0.55f, 14);
            // Bass line: the root of the bar's chord on beats 1 and 3, its fifth on 2 and 4.
            var chord = Bass[b / 4 % Bass.Length];
            var degree = b % 2 == 0 ? chord : chord + 4;
            v.Tone(at, beat * 0.8f, Note(degree, -2), Note(degree, -2), 0.32f, 2.5f, 2, 0.01f, 0.08f);
        }
        var eighth = beat / 2;
        for (var rep = 0; rep < bars * 8 / Melody.Length; rep++)
            for (var i = 0; i < Melody.Length; i++)
            {
                if (Melody[i] < 0) continue;
                var len = eighth;
                for (var j = i + 1; j < Melody.Length && Melody[j] < 0; j++) len += eighth;
                var at = (rep * Melody.Length + i) * eighth;
                var f = Note(Melody[i], 0);
                v.Tone(at, len * 0.95f, f, f, 0.26f, 1.2f, 2, 0.03f, 0.08f);
                v.Tone(at, len * 0.95f, f * 1.003f, f * 1.003f, 0.12f, 1.2f, 1, 0.03f, 0.08f);
            }
        v.Soften(3200);
        return v;
    }

    /// <summary>Frequency of a scale degree (0 = C4) moved by whole octaves.</summary>
    private static float Note(int degree, int octave)
    {
        var semis = Major[Math.Clamp(degree, 0, Major.Length - 1)] + 12 * octave;
        return 261.63f * MathF.Pow(2, semis / 12f);
    }
}
