/// <summary>
/// Recipes for the game's sounds: pure functions that each return a fresh buffer of mono samples at
/// <see cref="SampleRate"/>, built from a few oscillators with envelopes. Every recipe ends at
/// silence and is scaled to <see cref="Peak"/>, so samples stay inside [-1, 1] and playback never
/// clicks or clips.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every recipe: plenty for short effects, half the work of CD rate.</summary>
    public const int SampleRate = 22050;

    /// <summary>Largest sample magnitude after scaling, with headroom for overlapping voices.</summary>
    public const float Peak = 0.8f;

    // Every note ramps in and out over these, so no note starts or stops on a jump.
    private const double NoteAttack = 0.004;
    private const double NoteRelease = 0.012;

    internal enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>The length in seconds of each recipe's buffer.</summary>
    public static float LengthOf(GameSound sound) => sound switch
    {
        GameSound.Coin => 0.32f,
        GameSound.GoodItem => 0.45f,
        GameSound.BadItem => 0.45f,
        GameSound.Promotion => 1.0f,
        GameSound.Demotion => 0.9f,
        GameSound.Jump => 0.3f,
        GameSound.Win => 1.6f,
        GameSound.Lose => 1.4f,
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, $"'{sound}' is not a game sound."),
    };

    /// <summary>The samples of a sound.</summary>
    public static float[] Render(GameSound sound) => sound switch
    {
        GameSound.Coin => Coin(),
        GameSound.GoodItem => GoodItem(),
        GameSound.BadItem => BadItem(),
        GameSound.Promotion => Promotion(),
        GameSound.Demotion => Demotion(),
        GameSound.Jump => Jump(),
        GameSound.Win => Win(),
        GameSound.Lose => Lose(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, $"'{sound}' is not a game sound."),
    };

    /// <summary>B5 then E6 on a soft square wave.</summary>
    public static float[] Coin()
    {
        float[] s = Buffer(GameSound.Coin);
        Note(s, 0.0, 0.075, 987.8, Wave.Square, 0.5, decay: 4);
        Note(s, 0.065, 0.255, 1318.5, Wave.Square, 0.55, decay: 11);
        return Finish(s);
    }

    /// <summary>C major arpeggio upward with a high shimmer on top.</summary>
    public static float[] GoodItem()
    {
        float[] s = Buffer(GameSound.GoodItem);
        double[] notes = [523.3, 659.3, 784.0, 1046.5];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.065;
            Note(s, at, 0.45 - at, notes[i], Wave.Triangle, 0.45, decay: 9);
            Note(s, at, 0.45 - at, notes[i] * 2, Wave.Sine, 0.12, decay: 14);
        }
        return Finish(s);
    }

    /// <summary>A saw tone sagging from A3 to A2 over a short low rumble.</summary>
    public static float[] BadItem()
    {
        float[] s = Buffer(GameSound.BadItem);
        Sweep(s, 0.0, 0.45, 220.0, 110.0, Wave.Saw, 0.5, decay: 4.5);
        Sweep(s, 0.0, 0.45, 110.0, 55.0, Wave.Square, 0.25, decay: 5);
        Rumble(s, 0.0, 0.12, 0.35, seed: 7);
        return Finish(s);
    }

    /// <summary>Bell strikes up a C major chord, then two high sparkles.</summary>
    public static float[] Promotion()
    {
        float[] s = Buffer(GameSound.Promotion);
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.09;
            Bell(s, at, 1.0 - at, notes[i], 0.4);
        }
        Note(s, 0.4, 0.35, 2637.0, Wave.Sine, 0.12, decay: 10);
        Note(s, 0.5, 0.35, 3136.0, Wave.Sine, 0.1, decay: 10);
        return Finish(s);
    }

    /// <summary>Two low falling notes with a slow wobble, like a sigh.</summary>
    public static float[] Demotion()
    {
        float[] s = Buffer(GameSound.Demotion);
        Sweep(s, 0.0, 0.42, 196.0, 185.0, Wave.Triangle, 0.6, decay: 1.5, vibratoHz: 5, vibrato: 0.015);
        Sweep(s, 0.0, 0.42, 98.0, 92.5, Wave.Saw, 0.18, decay: 1.5);
        Sweep(s, 0.4, 0.5, 174.6, 155.6, Wave.Triangle, 0.6, decay: 2.5, vibratoHz: 5, vibrato: 0.02);
        Sweep(s, 0.4, 0.5, 87.3, 77.8, Wave.Saw, 0.18, decay: 2.5);
        return Finish(s);
    }

    /// <summary>A quick upward sweep, an octave and a half.</summary>
    public static float[] Jump()
    {
        float[] s = Buffer(GameSound.Jump);
        Sweep(s, 0.0, 0.3, 260.0, 780.0, Wave.Sine, 0.7, decay: 7);
        Sweep(s, 0.0, 0.3, 130.0, 390.0, Wave.Square, 0.12, decay: 9);
        return Finish(s);
    }

    /// <summary>G4, C5, E5 then a held G5 over a C major chord.</summary>
    public static float[] Win()
    {
        float[] s = Buffer(GameSound.Win);
        double[] lead = [392.0, 523.3, 659.3];
        for (int i = 0; i < lead.Length; i++) Note(s, i * 0.14, 0.16, lead[i], Wave.Square, 0.4, decay: 3);
        Note(s, 0.42, 1.18, 784.0, Wave.Square, 0.4, decay: 1.8, vibratoHz: 6, vibrato: 0.006);
        Note(s, 0.42, 1.18, 523.3, Wave.Triangle, 0.3, decay: 1.6);
        Note(s, 0.42, 1.18, 659.3, Wave.Triangle, 0.25, decay: 1.6);
        Note(s, 0.42, 1.18, 261.6, Wave.Triangle, 0.25, decay: 1.4);
        return Finish(s);
    }

    /// <summary>Four notes falling a semitone at a time, the last one held and wobbling.</summary>
    public static float[] Lose()
    {
        float[] s = Buffer(GameSound.Lose);
        double[] notes = [329.6, 311.1, 293.7];
        for (int i = 0; i < notes.Length; i++) Note(s, i * 0.28, 0.3, notes[i], Wave.Triangle, 0.55, decay: 2);
        Note(s, 0.84, 0.56, 277.2, Wave.Triangle, 0.6, decay: 2.5, vibratoHz: 5, vibrato: 0.02);
        Note(s, 0.84, 0.56, 138.6, Wave.Saw, 0.15, decay: 2.5);
        return Finish(s);
    }

    private static float[] Buffer(GameSound sound) => new float[(int)Math.Round(LengthOf(sound) * (double)SampleRate)];

    internal static void Note(float[] s, double start, double length, double frequency, Wave wave, double amplitude,
        double decay, double vibratoHz = 0, double vibrato = 0)
        => Sweep(s, start, length, frequency, frequency, wave, amplitude, decay, vibratoHz, vibrato);

    /// <summary>
    /// Adds a tone gliding exponentially from one frequency to another, shaped by a short attack, an
    /// exponential decay (per second) and a short release at its end.
    /// </summary>
    internal static void Sweep(float[] s, double start, double length, double from, double to, Wave wave, double amplitude,
        double decay, double vibratoHz = 0, double vibrato = 0)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = Math.Min((int)Math.Round(length * SampleRate), s.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double glide = from * Math.Pow(to / from, t / length);
            double f = glide * (1 + vibrato * Math.Sin(2 * Math.PI * vibratoHz * t));
            phase += f / SampleRate;
            double env = Envelope(t, length) * Math.Exp(-decay * t);
            s[first + i] += (float)(amplitude * env * Oscillator(wave, phase));
        }
    }

    /// <summary>Adds a struck bell: a fundamental and two partials that die away faster.</summary>
    private static void Bell(float[] s, double start, double length, double frequency, double amplitude)
    {
        Note(s, start, length, frequency, Wave.Sine, amplitude, decay: 4);
        Note(s, start, length, frequency * 2.76, Wave.Sine, amplitude * 0.35, decay: 9);
        Note(s, start, length, frequency * 5.4, Wave.Sine, amplitude * 0.15, decay: 16);
    }

    /// <summary>Adds low-passed noise from a fixed seed, so every build of a sound is the same.</summary>
    internal static void Rumble(float[] s, double start, double length, double amplitude, uint seed)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = Math.Min((int)Math.Round(length * SampleRate), s.Length - first);
        uint state = seed;
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            state = state * 1664525u + 1013904223u;
            double white = (state >> 8) / (double)(1 << 24) * 2 - 1;
            low += 0.08 * (white - low);
            double t = i / (double)SampleRate;
            s[first + i] += (float)(amplitude * 3 * low * Envelope(t, length) * (1 - t / length));
        }
    }

    private static double Envelope(double t, double length)
    {
        double attack = Math.Min(1, t / NoteAttack);
        double release = Math.Clamp((length - t) / NoteRelease, 0, 1);
        return attack * release;
    }

    private static double Oscillator(Wave wave, double phase)
    {
        double x = phase - Math.Floor(phase);
        double w = 2 * Math.PI * x;
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(w);
            case Wave.Triangle:
                return 1 - 4 * Math.Abs(x - 0.5);
            case Wave.Square:
                // A few odd harmonics only: round and free of aliasing at these pitches.
                return (Math.Sin(w) + Math.Sin(3 * w) / 3 + Math.Sin(5 * w) / 5 + Math.Sin(7 * w) / 7) * 0.9;
            default:
                return (Math.Sin(w) + Math.Sin(2 * w) / 2 + Math.Sin(3 * w) / 3 + Math.Sin(4 * w) / 4 + Math.Sin(5 * w) / 5) * 0.6;
        }
    }

    /// <summary>Scales the mix so its loudest sample is <see cref="Peak"/>.</summary>
    internal static float[] Finish(float[] s)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float gain = Peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= gain;
        }
        return s;
    }
}
