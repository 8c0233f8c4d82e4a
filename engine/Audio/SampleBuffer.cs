namespace Engine.Audio;

/// <summary>
/// A short mono sound made in code (a chime, a pop, a low tone): samples in [-1, 1] at a sample
/// rate. Immutable, so one buffer can be played any number of times and the backend can keep the
/// device copy it makes on the first play.
/// </summary>
public sealed class SampleBuffer
{
    /// <summary>Lowest accepted sample rate in hertz.</summary>
    public const int MinSampleRate = 8000;

    /// <summary>Highest accepted sample rate in hertz.</summary>
    public const int MaxSampleRate = 192000;

    private readonly float[] _samples;

    /// <param name="name">Shown in reports about the sound.</param>
    /// <param name="samples">Mono samples; values outside [-1, 1] are clipped when played.</param>
    /// <param name="sampleRate">Samples per second.</param>
    public SampleBuffer(string name, ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sound '{name}' has a sample rate of {sampleRate} Hz; it must be from {MinSampleRate} to {MaxSampleRate} Hz.");
        if (samples.IsEmpty)
            throw new ArgumentException($"Sound '{name}' has no samples.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Sound '{name}' sample {i} is not a finite number.", nameof(samples));
        }
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
    }

    /// <summary>The sound's name, for messages.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, mono, from -1 to 1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The number of samples.</summary>
    public int Length => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => (float)_samples.Length / SampleRate;

    /// <summary>
    /// A buffer of <paramref name="seconds"/> filled by <paramref name="wave"/>, which receives the
    /// time in seconds of each sample.
    /// </summary>
    public static SampleBuffer Generate(string name, float seconds, Func<double, float> wave, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(wave);
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), $"Sound '{name}' must last a positive, finite time, not {seconds} s.");
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sound '{name}' has a sample rate of {sampleRate} Hz; it must be from {MinSampleRate} to {MaxSampleRate} Hz.");
        int count = Math.Max(1, (int)Math.Round(seconds * (double)sampleRate));
        float[] samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = wave(i / (double)sampleRate);
        return new SampleBuffer(name, samples, sampleRate);
    }
}
