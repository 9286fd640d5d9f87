namespace PowerRace.Desktop.Window.Audio;

/// <summary>
/// Makes the game's short sounds at start-up from oscillators, noise and envelopes: 16-bit mono samples, no
/// files. Each sound is a few tenths of a second; its noise comes from a fixed seed, so a cue always sounds the same.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The samples of <paramref name="cue"/>, or null for a cue without a sound.</summary>
    public static short[]? Make(string cue) => cue switch
    {
        "laser" => Render(0.32f, (t, n) => Square(Sweep(t, 1400f, 500f, 0.32f)) * 0.35f * Decay(t, 0.32f)),
        "rock" => Render(0.28f, (t, n) => ((Sine(Sweep(t, 140f, 50f, 0.28f)) * 0.8f) + (n * 0.3f * Decay(t, 0.06f))) * Decay(t, 0.28f)),
        "ice" => Render(0.3f, (t, n) => ((Sine(t * 2400f) * 0.4f) + (Sine(t * 3200f) * 0.3f * (t > 0.08f ? 1f : 0f))) * Decay(t, 0.3f)),
        "lava" => Render(0.36f, (t, n) => ((n * 0.45f) + (Sine(Sweep(t, 220f, 90f, 0.36f)) * 0.35f)) * Attack(t, 0.03f) * Decay(t, 0.36f)),
        "flash" => Render(0.4f, (t, n) => ((n * 0.4f * Sine(t * 9f)) + (Saw(Sweep(t, 300f, 1200f, 0.4f)) * 0.2f)) * Attack(t, 0.08f) * Decay(t, 0.4f)),
        "break" => Render(0.42f, (t, n) => ((n * 0.7f) + (Sine(t * 70f) * 0.4f)) * Decay(t, 0.25f)),
        "melt" => Render(0.5f, (t, n) => n * 0.35f * (0.6f + (0.4f * Sine(t * 31f))) * Attack(t, 0.05f) * Decay(t, 0.5f)),
        "cut" => Render(0.18f, (t, n) => ((Saw(Sweep(t, 2600f, 900f, 0.18f)) * 0.35f) + (n * 0.15f)) * Decay(t, 0.18f)),
        "footstep" => Render(0.07f, (t, n) => ((n * 0.3f) + (Sine(t * 90f) * 0.3f)) * Decay(t, 0.05f)),
        "button" => Render(0.08f, (t, n) => Square(t * 880f) * 0.25f * Decay(t, 0.08f)),
        "finish" => Notes(0.1f, 0.3f, 523.25f, 659.25f, 783.99f),
        "win" => Notes(0.14f, 0.3f, 523.25f, 659.25f, 783.99f, 1046.5f),
        "lose" => Notes(0.2f, 0.3f, 392f, 311.13f, 261.63f),
        _ => null,
    };

    private static short[] Render(float seconds, Func<float, float, float> wave)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        var noise = 0x9E3779B9u;
        for (var i = 0; i < count; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            var n = (noise / (float)uint.MaxValue * 2f) - 1f;
            var v = wave(i / (float)SampleRate, n);
            samples[i] = (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }

        return samples;
    }

    /// <summary>A short tune: each note <paramref name="step"/> seconds after the last, each ringing <paramref name="ring"/> seconds.</summary>
    private static short[] Notes(float step, float ring, params float[] pitches)
    {
        var length = (step * (pitches.Length - 1)) + ring;
        return Render(length, (t, n) =>
        {
            var v = 0f;
            for (var k = 0; k < pitches.Length; k++)
            {
                var local = t - (k * step);
                if (local >= 0f && local < ring)
                {
                    v += ((Sine(local * pitches[k]) * 0.6f) + (Square(local * pitches[k]) * 0.1f)) * Decay(local, ring) * 0.45f;
                }
            }

            return v;
        });
    }

    /// <summary>Cycles run by time <paramref name="t"/> for a pitch gliding from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="length"/>.</summary>
    private static float Sweep(float t, float from, float to, float length) => t * (from + ((to - from) * Math.Clamp(t / length, 0f, 1f) / 2f));

    private static float Sine(float cycles) => MathF.Sin(cycles * MathF.Tau);

    private static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    private static float Saw(float cycles) => ((cycles - MathF.Floor(cycles)) * 2f) - 1f;

    private static float Decay(float t, float length) => MathF.Max(0f, 1f - (t / length)) * MathF.Max(0f, 1f - (t / length));

    private static float Attack(float t, float length) => MathF.Min(1f, t / length);
}
