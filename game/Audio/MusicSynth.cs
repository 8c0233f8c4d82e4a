/// <summary>
/// Recipes for the game's music, made like the sound effects (<see cref="SoundSynth"/>, same sample
/// rate and notes): a four-bar loop for the levels and a short jingle for the finish. Every note of
/// the loop ends inside it, so the end runs into the start without a click.
/// </summary>
public static class MusicSynth
{
    /// <summary>Beats per minute of both pieces.</summary>
    public const double Tempo = 120;

    /// <summary>Bars of the level loop.</summary>
    public const int LoopBars = 4;

    private const double Beat = 60.0 / Tempo;
    private const double Bar = 4 * Beat;
    private const double Eighth = Beat / 2;

    /// <summary>Length of the level loop in seconds: four bars of four beats.</summary>
    public static float LoopLength => (float)(LoopBars * Bar);

    /// <summary>Length of the finish jingle in seconds.</summary>
    public const float JingleLength = 3.0f;

    // C, A minor, F, G: roots, triads and a bar of eighths of melody each (MIDI note numbers).
    private static readonly int[] Roots = [48, 45, 41, 43];
    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    private static readonly int[][] Melody =
    [
        [76, 79, 84, 79, 76, 79, 74, 76],
        [76, 72, 69, 72, 76, 81, 79, 76],
        [77, 81, 84, 81, 77, 76, 74, 72],
        [74, 79, 83, 79, 74, 71, 74, 79],
    ];

    /// <summary>The level loop: kick and hi-hat, a walking bass, off-beat chords and a bright lead.</summary>
    public static float[] LevelLoop()
    {
        float[] s = new float[(int)Math.Round(LoopLength * (double)SoundSynth.SampleRate)];
        for (int bar = 0; bar < LoopBars; bar++)
        {
            double at = bar * Bar;
            for (int beat = 0; beat < 4; beat++)
            {
                double t = at + beat * Beat;
                if (beat % 2 == 0) SoundSynth.Sweep(s, t, 0.16, 130, 45, SoundSynth.Wave.Sine, 0.55, decay: 14);
                int bass = Roots[bar] + (beat % 2 == 1 ? 12 : 0);
                SoundSynth.Note(s, t, Beat * 0.9, Hz(bass), SoundSynth.Wave.Triangle, 0.34, decay: 3);
                foreach (int note in Chords[bar]) SoundSynth.Note(s, t + Eighth, Eighth * 0.8, Hz(note), SoundSynth.Wave.Triangle, 0.09, decay: 7);
            }
            for (int e = 0; e < 8; e++)
            {
                double t = at + e * Eighth;
                Hat(s, t, e % 2 == 1 ? 0.09 : 0.05, (uint)(bar * 8 + e + 1));
                SoundSynth.Note(s, t, Eighth * 0.85, Hz(Melody[bar][e]), SoundSynth.Wave.Square, 0.13, decay: 4);
            }
        }
        return SoundSynth.Finish(s);
    }

    /// <summary>The finish: a run up the C major chord, then the chord held with a bell on top.</summary>
    public static float[] FinishJingle()
    {
        float[] s = new float[(int)Math.Round(JingleLength * (double)SoundSynth.SampleRate)];
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            SoundSynth.Note(s, i * Eighth * 0.5, Eighth * 0.6, Hz(run[i]), SoundSynth.Wave.Square, 0.2, decay: 4);
            Hat(s, i * Eighth * 0.5, 0.07, (uint)(i + 101));
        }
        double held = run.Length * Eighth * 0.5;
        double length = JingleLength - held - 0.05;
        foreach (int note in new[] { 48, 60, 64, 67, 72 }) SoundSynth.Note(s, held, length, Hz(note), SoundSynth.Wave.Triangle, 0.16, decay: 1.6);
        SoundSynth.Note(s, held, length, Hz(88), SoundSynth.Wave.Sine, 0.18, decay: 2.2, vibratoHz: 6, vibrato: 0.004);
        SoundSynth.Sweep(s, held, 0.2, 130, 45, SoundSynth.Wave.Sine, 0.5, decay: 12);
        return SoundSynth.Finish(s);
    }

    /// <summary>The frequency of a MIDI note (A4 = 69 = 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // A short tick of high-passed noise from a fixed seed.
    private static void Hat(float[] s, double start, double amplitude, uint seed)
    {
        int first = (int)Math.Round(start * SoundSynth.SampleRate);
        int count = Math.Min((int)Math.Round(0.04 * SoundSynth.SampleRate), s.Length - first);
        uint state = seed * 2654435761u;
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            state = state * 1664525u + 1013904223u;
            double white = (state >> 8) / (double)(1 << 24) * 2 - 1;
            low += 0.3 * (white - low);
            double t = i / (double)SoundSynth.SampleRate;
            // A few samples of attack: noise starting at full height would click.
            double attack = Math.Min(1.0, i / 24.0);
            s[first + i] += (float)(amplitude * attack * (white - low) * Math.Exp(-90 * t));
        }
    }
}
