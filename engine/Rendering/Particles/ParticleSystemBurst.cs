using Engine.Data;

namespace Engine.Rendering.Particles;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle, and
/// again every <see cref="Interval"/> seconds for <see cref="Cycles"/> times in all.
/// </summary>
public struct ParticleSystemBurst
{
    /// <summary>Seconds into the cycle of the first emission.</summary>
    [DataField("time")] public float Time;

    /// <summary>Particles emitted each time.</summary>
    [DataField("count")] public int Count;

    /// <summary>How many times the burst fires per cycle; 0 counts as 1.</summary>
    [DataField("cycles")] public int Cycles;

    /// <summary>Seconds between the repeats of one burst.</summary>
    [DataField("interval")] public float Interval;

    /// <summary>A burst of <paramref name="count"/> particles at <paramref name="time"/>, repeated <paramref name="cycles"/>
    /// times every <paramref name="interval"/> seconds.</summary>
    public ParticleSystemBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}
