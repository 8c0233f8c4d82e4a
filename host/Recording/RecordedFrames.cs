using System.Collections;

namespace Host.Recording;

/// <summary>
/// A recording's frames as the file holds them: runs of identical frames, each kept once with its
/// count. A line that repeats a frame thirty million times costs one entry, not thirty million.
/// Reading frame k looks its run up by binary search, without allocating, so the replay's clock
/// and input player can read it every frame.
/// </summary>
public sealed class RecordedFrames : IReadOnlyList<RecordedFrame>
{
    private readonly List<RecordedFrame> _runs = [];
    // The index of each run's first frame, ascending.
    private readonly List<int> _firsts = [];

    /// <summary>Frames in all runs together.</summary>
    public int Count { get; private set; }

    /// <summary>Runs held (a frame with input changes is a run of 1).</summary>
    public int RunCount => _runs.Count;

    /// <summary>Frame <paramref name="index"/>, counted from 0.</summary>
    /// <param name="index">The frame.</param>
    public RecordedFrame this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"Frame {index} is outside the recording's {Count} frames.");
            int lo = 0, hi = _firsts.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (_firsts[mid] <= index) lo = mid;
                else hi = mid - 1;
            }
            return _runs[lo];
        }
    }

    /// <summary>Adds <paramref name="count"/> frames like <paramref name="frame"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is below 1, or the frames would pass <see cref="int.MaxValue"/>.</exception>
    internal void Add(RecordedFrame frame, int count)
    {
        if (count < 1 || count > int.MaxValue - Count) throw new ArgumentOutOfRangeException(nameof(count), count, $"A run holds 1 to {int.MaxValue - Count} more frames.");
        // Quiet frames of one delta written on separate lines are one run as well.
        int last = _runs.Count - 1;
        if (last >= 0 && frame.Ops.Length == 0 && _runs[last].Ops.Length == 0 && BitConverter.SingleToInt32Bits(_runs[last].Delta) == BitConverter.SingleToInt32Bits(frame.Delta))
        {
            Count += count;
            return;
        }
        _runs.Add(frame);
        _firsts.Add(Count);
        Count += count;
    }

    /// <summary>Every frame in order, each run's frame repeated.</summary>
    public IEnumerator<RecordedFrame> GetEnumerator()
    {
        for (int run = 0; run < _runs.Count; run++)
        {
            int end = run + 1 < _firsts.Count ? _firsts[run + 1] : Count;
            for (int i = _firsts[run]; i < end; i++) yield return _runs[run];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
