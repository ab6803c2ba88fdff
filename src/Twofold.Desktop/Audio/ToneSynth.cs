namespace Twofold.Desktop.Audio;

/// <summary>
/// Makes the effects' samples in code: short notes of sine and triangle tones with soft attack and decay,
/// 16-bit mono. Deterministic, so the sounds are the same on every machine.
/// </summary>
internal static class ToneSynth
{
    public const int SampleRate = 44100;

    /// <summary>A note: start time and length in seconds, frequency at start and end in hertz, loudness 0..1.</summary>
    private readonly record struct Note(float Start, float Length, float From, float To, float Volume, bool Bright = false);

    public static short[] Samples(SoundEffect effect) => effect switch
    {
        // Two quick rising notes: something grew.
        SoundEffect.Doubled => Render([new(0f, 0.07f, 660f, 700f, 0.5f), new(0.06f, 0.12f, 990f, 1050f, 0.55f, true)]),
        // A falling slide: something was lost.
        SoundEffect.Lost => Render([new(0f, 0.28f, 520f, 200f, 0.55f, true)]),
        // A bright two-note chime.
        SoundEffect.Gate => Render([new(0f, 0.25f, 784f, 784f, 0.45f), new(0.09f, 0.35f, 1175f, 1175f, 0.4f)]),
        // A rising major arpeggio with a held top note.
        SoundEffect.Win => Render([
            new(0f, 0.14f, 523f, 523f, 0.45f, true), new(0.12f, 0.14f, 659f, 659f, 0.45f, true),
            new(0.24f, 0.14f, 784f, 784f, 0.45f, true), new(0.36f, 0.45f, 1047f, 1047f, 0.5f, true)]),
        // A slow descending minor line.
        SoundEffect.Loss => Render([
            new(0f, 0.22f, 440f, 440f, 0.45f), new(0.2f, 0.22f, 392f, 392f, 0.45f), new(0.4f, 0.45f, 311f, 294f, 0.5f)]),
        // A short high sparkle.
        SoundEffect.Gem => Render([new(0f, 0.06f, 1568f, 1568f, 0.35f), new(0.05f, 0.12f, 2093f, 2093f, 0.35f)]),
        _ => [],
    };

    private static short[] Render(ReadOnlySpan<Note> notes)
    {
        var end = 0f;
        foreach (var n in notes)
        {
            end = MathF.Max(end, n.Start + n.Length);
        }

        var mix = new float[(int)(end * SampleRate) + 1];
        foreach (var n in notes)
        {
            var first = (int)(n.Start * SampleRate);
            var count = (int)(n.Length * SampleRate);
            var phase = 0.0;
            for (var i = 0; i < count && first + i < mix.Length; i++)
            {
                var t = i / (float)count;
                var frequency = n.From + (n.To - n.From) * t;
                phase += frequency / SampleRate;
                var p = (float)(phase % 1.0);
                var sine = MathF.Sin(p * MathF.Tau);
                var triangle = 4f * MathF.Abs(p - 0.5f) - 1f;
                var tone = n.Bright ? 0.6f * sine + 0.4f * triangle : sine;
                mix[first + i] += tone * n.Volume * Envelope(i, count);
            }
        }

        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
        }

        return samples;
    }

    /// <summary>5 ms attack, then an exponential-like decay to silence at the note's end (no clicks).</summary>
    private static float Envelope(int i, int count)
    {
        var attack = (int)(0.005f * SampleRate);
        if (i < attack)
        {
            return i / (float)attack;
        }

        var t = (i - attack) / (float)Math.Max(1, count - attack);
        return (1f - t) * (1f - t);
    }
}
