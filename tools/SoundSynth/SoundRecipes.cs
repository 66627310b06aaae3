namespace Aftermath.SoundSynth;

/// <summary>
/// Every clip of the game as a recipe: its resource name under content/audio and how it is put together. Effects
/// are short shaped tones, chords and noise; the music is a calm chord loop whose tails wrap round to its start,
/// so it loops without a seam.
/// </summary>
internal static class SoundRecipes
{
    private static readonly float[] Bell = [1f, 0.45f, 0.2f, 0.1f, 0.05f];
    private static readonly float[] Soft = [1f, 0.25f, 0.08f];
    private static readonly float[] Brass = [1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f, 0.12f, 0.1f];
    private static readonly float[] Hollow = [1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f];
    private static readonly float[] Rumble = [1f, 0.6f, 0.3f, 0.2f, 0.1f];

    public static readonly (string Name, Func<Synth, float[]> Render)[] All =
    [
        ("sfx/coin", Coin),
        ("sfx/level_up", LevelUp),
        ("sfx/reward", Reward),
        ("sfx/upgrade", Upgrade),
        ("sfx/refused", Refused),
        ("sfx/cloud_clear", CloudClear),
        ("sfx/ambulance_depart", AmbulanceDepart),
        ("sfx/truck_engine", TruckEngine),
        ("sfx/truck_tip", TruckTip),
        ("sfx/magnet_clank", MagnetClank),
        ("sfx/rebuild_rumble", RebuildRumble),
        ("sfx/phase_splash", PhaseSplash),
        ("music/calm_loop", CalmLoop),
    ];

    /// <summary>A clip's seed comes from its name, so adding a clip never changes the others.</summary>
    public static int SeedOf(string name)
    {
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return h;
    }

    // Two quick bright bell notes a fourth apart, the second ringing on: a coin dropping into the till.
    private static float[] Coin(Synth s)
    {
        var b = Synth.Buffer(0.32f);
        Synth.Tone(b, 0f, 0.08f, Synth.Midi(83), 0.6f, 0.002f, 0.05f, Bell);
        Synth.Tone(b, 0.06f, 0.26f, Synth.Midi(88), 0.8f, 0.002f, 0.09f, Bell);
        s.NoiseBurst(b, 0f, 0.02f, 0.15f, 0.001f, 0.006f, 9000f, highPass: 3000f);
        return Synth.Normalize(b, 0.7f);
    }

    // A rising major arpeggio that lands on a held chord.
    private static float[] LevelUp(Synth s)
    {
        var b = Synth.Buffer(1.1f);
        float[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) Synth.Tone(b, i * 0.09f, 1.1f - i * 0.09f, Synth.Midi(notes[i]), 0.5f, 0.005f, 0.35f, Bell);
        foreach (var n in new float[] { 60, 64, 67 }) Synth.Tone(b, 0.36f, 0.74f, Synth.Midi(n), 0.22f, 0.03f, 0.4f, Brass);
        s.NoiseBurst(b, 0.36f, 0.5f, 0.08f, 0.002f, 0.15f, 12000f, highPass: 5000f);
        Synth.Reverb(b, 0.35f, wrap: false);
        return Synth.Normalize(b, 0.75f);
    }

    // A shower of coins over a bright chord: the reward is paid.
    private static float[] Reward(Synth s)
    {
        var b = Synth.Buffer(1.0f);
        for (int i = 0; i < 9; i++)
        {
            float at = i * 0.065f + s.Noise() * 0.015f + 0.015f;
            Synth.Tone(b, at, 0.2f, Synth.Midi(86 + (i % 3) * 3 + s.Noise()), 0.3f, 0.002f, 0.06f, Bell);
        }
        foreach (var n in new float[] { 67, 71, 74, 79 }) Synth.Tone(b, 0.05f, 0.95f, Synth.Midi(n), 0.18f, 0.04f, 0.45f, Soft);
        Synth.Reverb(b, 0.3f, wrap: false);
        return Synth.Normalize(b, 0.75f);
    }

    // An upward whoosh into a major third: something got better.
    private static float[] Upgrade(Synth s)
    {
        var b = Synth.Buffer(0.55f);
        Synth.Tone(b, 0f, 0.16f, Synth.Midi(67), 0.35f, 0.005f, 0.1f, Hollow, glideTo: Synth.Midi(79));
        Synth.Tone(b, 0.12f, 0.43f, Synth.Midi(79), 0.5f, 0.003f, 0.16f, Bell);
        Synth.Tone(b, 0.12f, 0.43f, Synth.Midi(83), 0.4f, 0.003f, 0.16f, Bell);
        s.NoiseBurst(b, 0f, 0.16f, 0.12f, 0.05f, 0.1f, 1500f, cutoffTo: 8000f, highPass: 800f);
        return Synth.Normalize(b, 0.7f);
    }

    // Two low, dull notes stepping down: not enough money.
    private static float[] Refused(Synth s)
    {
        var b = Synth.Buffer(0.34f);
        Synth.Tone(b, 0f, 0.14f, Synth.Midi(50), 0.5f, 0.004f, 0.12f, Hollow);
        Synth.Tone(b, 0.15f, 0.19f, Synth.Midi(46), 0.5f, 0.004f, 0.12f, Hollow);
        s.NoiseBurst(b, 0f, 0.3f, 0.05f, 0.01f, 0.1f, 600f);
        return Synth.Normalize(b, 0.6f);
    }

    // Air rushing away, then a small sparkle: the smoke or dust cloud is gone.
    private static float[] CloudClear(Synth s)
    {
        var b = Synth.Buffer(0.8f);
        s.NoiseBurst(b, 0f, 0.55f, 0.7f, 0.12f, 0.2f, 4000f, cutoffTo: 500f, highPass: 200f);
        foreach (var (at, n) in new (float, float)[] { (0.3f, 88), (0.36f, 91), (0.42f, 95) })
            Synth.Tone(b, at, 0.38f, Synth.Midi(n), 0.22f, 0.002f, 0.1f, Bell);
        return Synth.Normalize(b, 0.65f);
    }

    // The two-tone siren of a departing ambulance, fading as it drives away.
    private static float[] AmbulanceDepart(Synth s)
    {
        var b = Synth.Buffer(2.4f);
        for (int i = 0; i < 6; i++)
        {
            float f = i % 2 == 0 ? 960f : 770f;
            float fade = 1f - i / 7f;
            Synth.Tone(b, i * 0.4f, 0.4f, f, 0.35f * fade, 0.01f, 0f, [1f, 0.5f, 0.3f, 0.15f], vibrato: 0.004f, release: 0.01f);
        }
        s.NoiseBurst(b, 0f, 2.4f, 0.15f, 0.2f, 1.2f, 300f);
        return Synth.Normalize(b, 0.6f);
    }

    // A one-second diesel loop: a low buzz pulsing at its firing rate over filtered noise, whole cycles only.
    private static float[] TruckEngine(Synth s)
    {
        var b = Synth.Buffer(1f);
        Synth.Tone(b, 0f, 1f, 45f, 0.5f, 0f, 0f, Rumble, wrap: true, release: 0f);
        Synth.Tone(b, 0f, 1f, 90f, 0.2f, 0f, 0f, Brass, wrap: true, release: 0f);
        // 15 pulses a second, a whole number in the loop, so the throb is seamless too.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 15f * i / Synth.Rate);
        // The noise overshoots the end by its own ramp: the overshoot lands on the start's ramp-in, a crossfade.
        s.NoiseBurst(b, 0f, 1.05f, 0.35f, 0.05f, 0f, 500f, wrap: true, release: 0.05f);
        return Synth.Normalize(b, 0.55f);
    }

    // Debris tipped into the bed: a thud and rattling pieces.
    private static float[] TruckTip(Synth s)
    {
        var b = Synth.Buffer(0.8f);
        Synth.Tone(b, 0f, 0.3f, 70f, 0.8f, 0.002f, 0.08f, Rumble, glideTo: 45f);
        s.NoiseBurst(b, 0f, 0.25f, 0.6f, 0.002f, 0.06f, 1800f);
        for (int i = 0; i < 7; i++)
            s.NoiseBurst(b, 0.08f + i * 0.08f + s.Noise() * 0.02f, 0.06f, 0.35f * (1f - i / 8f), 0.001f, 0.015f, 3500f, highPass: 700f);
        return Synth.Normalize(b, 0.7f);
    }

    // Steel on steel: inharmonic partials ringing after a sharp hit.
    private static float[] MagnetClank(Synth s)
    {
        var b = Synth.Buffer(0.7f);
        foreach (var (ratio, gain, decay) in new (float, float, float)[] { (1f, 0.5f, 0.18f), (2.76f, 0.35f, 0.12f), (5.4f, 0.25f, 0.07f), (8.93f, 0.15f, 0.05f) })
            Synth.Tone(b, 0f, 0.7f, 310f * ratio, gain, 0.001f, decay, [1f]);
        s.NoiseBurst(b, 0f, 0.05f, 0.6f, 0.001f, 0.012f, 7000f, highPass: 1500f);
        Synth.Tone(b, 0f, 0.2f, 90f, 0.4f, 0.002f, 0.05f, Rumble);
        return Synth.Normalize(b, 0.7f);
    }

    // The ground rumbling as the new town rises: deep noise swelling and fading under a low, slowly rising tone.
    private static float[] RebuildRumble(Synth s)
    {
        var b = Synth.Buffer(3.5f);
        s.NoiseBurst(b, 0f, 3.5f, 1f, 0.8f, 1.6f, 160f, highPass: 25f, release: 0.6f);
        Synth.Tone(b, 0f, 3.5f, 41f, 0.35f, 0.8f, 1.8f, Rumble, glideTo: 55f, release: 0.6f);
        for (int i = 0; i < 5; i++) s.NoiseBurst(b, 0.4f + i * 0.55f, 0.3f, 0.25f, 0.005f, 0.08f, 900f, highPass: 150f);
        return Synth.Normalize(b, 0.75f);
    }

    // A short brass fanfare on a major chord with a cymbal: a new phase begins.
    private static float[] PhaseSplash(Synth s)
    {
        var b = Synth.Buffer(1.6f);
        Synth.Tone(b, 0f, 0.16f, Synth.Midi(67), 0.35f, 0.01f, 0.2f, Brass);
        Synth.Tone(b, 0.16f, 0.16f, Synth.Midi(67), 0.35f, 0.01f, 0.2f, Brass);
        foreach (var n in new float[] { 60, 64, 67, 72 }) Synth.Tone(b, 0.32f, 1.28f, Synth.Midi(n), 0.3f, 0.02f, 0.6f, Brass, vibrato: 0.003f, release: 0.2f);
        s.NoiseBurst(b, 0.32f, 1.2f, 0.25f, 0.002f, 0.35f, 11000f, highPass: 4500f);
        Synth.Reverb(b, 0.35f, wrap: false);
        return Synth.Normalize(b, 0.75f);
    }

    // Eight bars at 80 beats a minute, I-vi-IV-V twice: soft pads, a plucked arpeggio and a quiet bass. Every tail
    // past the end wraps to the start, so the loop has no seam.
    private static float[] CalmLoop(Synth s)
    {
        const float beat = 0.75f, bar = beat * 4f;
        var b = Synth.Buffer(bar * 8f);
        float[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] arpeggio = [0, 1, 2, 3, 2, 1, 0, 1];
        for (int barIndex = 0; barIndex < 8; barIndex++)
        {
            var chord = chords[barIndex % 4];
            float at = barIndex * bar;
            foreach (var n in chord) Synth.Tone(b, at, bar + 0.8f, Synth.Midi(n), 0.12f, 0.7f, 2.5f, Soft, vibrato: 0.002f, wrap: true, release: 0.8f);
            Synth.Tone(b, at, beat * 2f, Synth.Midi(chord[0] - 12), 0.22f, 0.01f, 0.9f, Soft, wrap: true, release: 0.1f);
            Synth.Tone(b, at + beat * 2f, beat * 2f, Synth.Midi(chord[0] - 12), 0.18f, 0.01f, 0.9f, Soft, wrap: true, release: 0.1f);
            for (int step = 0; step < 8; step++)
            {
                int k = arpeggio[step];
                float note = k == 3 ? chord[0] + 12 : chord[k] + 12;
                // The second time round the arpeggio climbs an octave on its last two steps.
                if (barIndex >= 4 && step >= 6) note += 12;
                float velocity = step % 2 == 0 ? 0.13f : 0.09f;
                Synth.Tone(b, at + step * beat / 2f, 0.7f, Synth.Midi(note), velocity, 0.004f, 0.28f, Bell, wrap: true, release: 0.1f);
            }
            for (int off = 0; off < 4; off++)
                s.NoiseBurst(b, at + off * beat + beat / 2f, 0.08f, 0.025f, 0.002f, 0.02f, 12000f, highPass: 6000f, wrap: true);
        }
        Synth.Reverb(b, 0.45f, wrap: true);
        return Synth.Normalize(b, 0.5f);
    }
}
