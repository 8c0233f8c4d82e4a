/// <summary>
/// Recipes for the game's music, made like the sound effects (<see cref="SoundSynth"/>, same sample
/// rate and notes): a four-bar loop for the levels, in a variation per <see cref="Look"/>, and a short
/// jingle for the finish. Every note of the loop ends inside it, so the end runs into the start
/// without a click. The variations share the tempo and the length, so the music can change look at a
/// level load and carry on from where it was.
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

    // The boardwalk: the same chords played softly, a lazy bass on the beat, a mellow lead with a
    // wobble (a steel-pan feel) that answers the boulevard's tune a third lower and lighter drums.
    private static readonly int[][] SeaMelody =
    [
        [72, 76, 79, 76, 74, 72, 71, 72],
        [72, 69, 64, 69, 72, 76, 74, 72],
        [72, 77, 81, 77, 74, 72, 69, 67],
        [71, 74, 79, 74, 71, 67, 69, 71],
    ];

    // The night avenue: the same four chords turned to A minor first (A minor, F, C, G), four kicks a
    // bar, a pulsing eighth-note bass and a saw lead low in the mix.
    private static readonly int[] NightRoots = [45, 41, 48, 43];
    private static readonly int[][] NightChords = [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62]];
    private static readonly int[][] NightMelody =
    [
        [69, 72, 76, 72, 69, 76, 74, 72],
        [69, 65, 69, 72, 77, 76, 72, 69],
        [72, 76, 79, 76, 72, 71, 72, 74],
        [74, 71, 67, 71, 74, 79, 76, 74],
    ];

    /// <summary>The boulevard's level loop (<see cref="LevelLoop(Look)"/> of <see cref="Look.Boulevard"/>).</summary>
    public static float[] LevelLoop() => LevelLoop(Look.Boulevard);

    /// <summary>
    /// The level loop of a look. The boulevard's: kick and hi-hat, a walking bass, off-beat chords and
    /// a bright lead. The boardwalk's and the night avenue's are variations of it (see above).
    /// </summary>
    public static float[] LevelLoop(Look look)
    {
        float[] s = new float[(int)Math.Round(LoopLength * (double)SoundSynth.SampleRate)];
        bool night = look == Look.NightAvenue, sea = look == Look.Boardwalk;
        int[] roots = night ? NightRoots : Roots;
        int[][] chords = night ? NightChords : Chords, melody = night ? NightMelody : sea ? SeaMelody : Melody;
        for (int bar = 0; bar < LoopBars; bar++)
        {
            double at = bar * Bar;
            for (int beat = 0; beat < 4; beat++)
            {
                double t = at + beat * Beat;
                if (beat % 2 == 0 || night) SoundSynth.Sweep(s, t, 0.16, 130, 45, SoundSynth.Wave.Sine, sea ? 0.4 : 0.55, decay: 14);
                if (night)
                {
                    for (int half = 0; half < 2; half++)
                    {
                        SoundSynth.Note(s, t + half * Eighth, Eighth * 0.8, Hz(roots[bar] + (half == 1 ? 12 : 0)), SoundSynth.Wave.Saw, 0.2, decay: 6);
                    }
                }
                else
                {
                    int bass = roots[bar] + (beat % 2 == 1 && !sea ? 12 : 0);
                    SoundSynth.Note(s, t, Beat * 0.9, Hz(bass), sea ? SoundSynth.Wave.Sine : SoundSynth.Wave.Triangle, sea ? 0.42 : 0.34, decay: sea ? 2 : 3);
                }
                foreach (int note in chords[bar])
                {
                    if (sea) SoundSynth.Note(s, t, Beat * 0.9, Hz(note), SoundSynth.Wave.Sine, 0.07, decay: 2);
                    else SoundSynth.Note(s, t + Eighth, Eighth * 0.8, Hz(note), SoundSynth.Wave.Triangle, night ? 0.07 : 0.09, decay: 7);
                }
            }
            for (int e = 0; e < 8; e++)
            {
                double t = at + e * Eighth;
                if (!sea || e % 2 == 1) Hat(s, t, e % 2 == 1 ? (night ? 0.12 : 0.09) : 0.05, (uint)(bar * 8 + e + 1));
                if (sea)
                {
                    SoundSynth.Note(s, t, Eighth * 0.9, Hz(melody[bar][e]), SoundSynth.Wave.Triangle, 0.2, decay: 5, vibratoHz: 5, vibrato: 0.006);
                }
                else if (night)
                {
                    SoundSynth.Note(s, t, Eighth * 0.7, Hz(melody[bar][e]), SoundSynth.Wave.Saw, 0.08, decay: 5);
                }
                else
                {
                    SoundSynth.Note(s, t, Eighth * 0.85, Hz(melody[bar][e]), SoundSynth.Wave.Square, 0.13, decay: 4);
                }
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
