using System.Globalization;
using System.Numerics;
using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// Keyframed motion of a model's transforms: curves of local position, rotation and scale, each for
/// a transform named by its path below the animated object. A clip lasts <see cref="Length"/>
/// seconds and repeats when <see cref="Loop"/> is set; otherwise it holds its last pose.
/// Clips are data files, checked when loaded (keys in increasing time order, finite values, known
/// properties, one curve per transform and property). A clip built or edited in code takes its
/// curves into use on first sampling or at <see cref="Refresh"/>.
/// </summary>
public sealed class AnimationClip : DataAsset, IDataValidator
{
    /// <summary>Seconds; 0 means the time of the last key of any curve.</summary>
    [DataField("length")] public float Length;

    /// <summary>Repeats from the start after <see cref="Length"/>; otherwise holds the pose at the end.</summary>
    [DataField("loop")] public bool Loop;

    /// <summary>The clip's curves, at most one per transform path and property.</summary>
    [DataField("curves")] public List<ClipCurve> Curves = new();

    private ClipTrack[]? _tracks;
    private string? _error;
    private int _version;

    /// <summary>A clip made in code.</summary>
    public static AnimationClip Build(string name, float length, bool loop, params ClipCurve[] curves)
    {
        var clip = Create<AnimationClip>();
        clip.Name = name;
        clip.Length = length;
        clip.Loop = loop;
        clip.Curves = new List<ClipCurve>(curves);
        clip.Refresh();
        return clip;
    }

    /// <summary>The length in seconds with curves taken into use (a length of 0 in the data becomes the last key's time).</summary>
    internal float PreparedLength
    {
        get
        {
            if (_tracks is null) Prepare();
            return Length;
        }
    }

    /// <summary>Loaded clips are made ready at once, so their length is known before anything plays them.</summary>
    protected internal override void OnCreate()
    {
        if (Curves is { Count: > 0 }) Prepare();
    }

    /// <summary>Changes each time the curves are taken into use again; bindings to models follow it.</summary>
    internal int Version => _version;

    /// <summary>The prepared curves, one per entry of <see cref="Curves"/>, in order.</summary>
    internal ClipTrack[] Tracks
    {
        get
        {
            if (_tracks is null) Prepare();
            return _tracks!;
        }
    }

    /// <summary>Why the curves could not be taken into use (a clip built wrongly in code), or null.</summary>
    internal string? Error
    {
        get
        {
            if (_tracks is null) Prepare();
            return _error;
        }
    }

    /// <summary>Takes edited curves into use; throws when they break a rule of <see cref="ValidateData"/>.</summary>
    public void Refresh()
    {
        Prepare();
        if (_error is not null) throw new InvalidOperationException($"Animation clip '{Name}' cannot be used: {_error}");
    }

    /// <summary>A time in seconds brought into the clip: wrapped when looping, else held between 0 and the length.</summary>
    public float WrapTime(double time)
    {
        if (_tracks is null) Prepare();
        double length = Length;
        if (!(length > 0) || double.IsNaN(time)) return 0f;
        if (Loop)
        {
            double t = time % length;
            if (t < 0) t += length;
            return (float)t;
        }
        return (float)Math.Clamp(time, 0, length);
    }

    /// <summary>The value of a position or scale curve at a time (wrapped as by <see cref="WrapTime"/>).</summary>
    public Vector3 SampleVector(int curveIndex, double time)
    {
        ClipTrack track = TrackAt(curveIndex);
        if (track.Property == ClipProperty.LocalRotation)
            throw new InvalidOperationException($"Curve {curveIndex} of clip '{Name}' animates a rotation; sample it with {nameof(SampleRotation)}.");
        Vector4 v = track.Sample(WrapTime(time));
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>The value of a rotation curve at a time (wrapped as by <see cref="WrapTime"/>).</summary>
    public Quaternion SampleRotation(int curveIndex, double time)
    {
        ClipTrack track = TrackAt(curveIndex);
        if (track.Property != ClipProperty.LocalRotation)
            throw new InvalidOperationException($"Curve {curveIndex} of clip '{Name}' animates a {track.Property}; sample it with {nameof(SampleVector)}.");
        Vector4 v = track.Sample(WrapTime(time));
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Null when the clip's data keeps the rules, else the first rule broken and where.</summary>
    public string? ValidateData()
    {
        if (!float.IsFinite(Length) || Length < 0f)
            return Invariant($"length is {Length}; a clip's length must be a finite number of seconds, 0 or more.");
        if (Curves is null) return "curves is missing; a clip needs a list of curves (it may be empty).";
        var seen = new HashSet<(string, ClipProperty)>();
        for (int c = 0; c < Curves.Count; c++)
        {
            ClipCurve? curve = Curves[c];
            if (curve is null) return Invariant($"curves[{c}] is empty; every entry must be a curve.");
            string where = Invariant($"curves[{c}] ('{curve.Path}' {curve.Property})");
            if (curve.Path is null) return Invariant($"curves[{c}] has no path; name the transform below the animated object, or \"\" for the object itself.");
            if (!curve.TryGetProperty(out ClipProperty property))
                return $"{where}: unknown property '{curve.Property}'; expected LocalPosition, LocalRotation or LocalScale.";
            if (!Enum.IsDefined(curve.Interpolation))
                return $"{where}: unknown interpolation '{curve.Interpolation}'; expected Smooth or Linear.";
            if (!seen.Add((curve.Path, property)))
                return $"{where}: a second curve for the same transform and property; each may have only one.";
            if (curve.Keys is null || curve.Keys.Count == 0) return $"{where} has no keys; a curve needs at least one.";
            for (int k = 0; k < curve.Keys.Count; k++)
            {
                ClipKey? key = curve.Keys[k];
                if (key is null) return Invariant($"{where}: keys[{k}] is empty; every entry must be a key.");
                string? field = !float.IsFinite(key.Time) ? "time" : !float.IsFinite(key.X) ? "x" : !float.IsFinite(key.Y) ? "y" : !float.IsFinite(key.Z) ? "z" : null;
                if (field is not null) return Invariant($"{where}: keys[{k}].{field} is not a finite number ({key}); key values must be finite.");
                if (key.Time < 0f) return Invariant($"{where}: keys[{k}] is at time {key.Time}; key times must be 0 or later.");
                if (k > 0 && !(key.Time > curve.Keys[k - 1].Time))
                    return Invariant($"{where}: keys[{k}] at time {key.Time} is not after keys[{k - 1}] at time {curve.Keys[k - 1].Time}; keys must be in increasing time order.");
            }
        }
        return null;
    }

    private void Prepare()
    {
        _version++;
        _error = ValidateData();
        if (_error is not null)
        {
            _tracks = Array.Empty<ClipTrack>();
            return;
        }
        if (Length <= 0f)
        {
            float end = 0f;
            foreach (ClipCurve curve in Curves) end = MathF.Max(end, curve.Keys[^1].Time);
            Length = end;
        }
        var tracks = new ClipTrack[Curves.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            Curves[i].TryGetProperty(out ClipProperty property);
            tracks[i] = new ClipTrack(Curves[i], property, Loop, Length);
        }
        _tracks = tracks;
    }

    private ClipTrack TrackAt(int index)
    {
        ClipTrack[] tracks = Tracks;
        if (_error is not null) throw new InvalidOperationException($"Animation clip '{Name}' cannot be used: {_error}");
        if ((uint)index >= (uint)tracks.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Clip '{Name}' has {tracks.Length} curves; there is no curve {index}.");
        return tracks[index];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
