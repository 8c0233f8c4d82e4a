using System.Globalization;
using System.Numerics;

/// <summary>
/// A reusable character buffer the inspector writes its texts into, so refreshing the panel builds
/// no strings; the buffer only grows, and once it fits the longest text it never allocates again.
/// </summary>
public sealed class InspectorText
{
    private char[] _chars;
    private int _length;

    public InspectorText(int capacity = 256) => _chars = new char[Math.Max(16, capacity)];

    public int Length => _length;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public InspectorText Clear()
    {
        _length = 0;
        return this;
    }

    public InspectorText Append(char c)
    {
        Ensure(1);
        _chars[_length++] = c;
        return this;
    }

    public InspectorText Append(string? text) => Append(text.AsSpan());

    public InspectorText Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    /// <summary>At most <paramref name="max"/> characters of <paramref name="text"/>, the cut marked with "..".</summary>
    public InspectorText AppendClipped(string? text, int max)
    {
        ReadOnlySpan<char> s = text.AsSpan();
        if (s.Length <= max) return Append(s);
        return Append(s[..Math.Max(0, max - 2)]).Append("..");
    }

    /// <summary>The first line of <paramref name="text"/> (status texts end every issue with a line break).</summary>
    public InspectorText AppendFirstLine(string? text, int max)
    {
        ReadOnlySpan<char> s = text.AsSpan().TrimStart();
        int end = s.IndexOfAny('\r', '\n');
        if (end >= 0) s = s[..end];
        if (s.Length <= max) return Append(s);
        return Append(s[..Math.Max(0, max - 2)]).Append("..");
    }

    public InspectorText Append(int value)
    {
        Ensure(11);
        value.TryFormat(_chars.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
        return this;
    }

    public InspectorText Append(float value, int decimals)
    {
        if (float.IsNaN(value)) return Append("NaN");
        if (float.IsInfinity(value)) return Append(value > 0 ? "inf" : "-inf");
        Ensure(48);
        ReadOnlySpan<char> format = decimals switch { <= 0 => "F0", 1 => "F1", 2 => "F2", _ => "F3" };
        value.TryFormat(_chars.AsSpan(_length), out int n, format, CultureInfo.InvariantCulture);
        _length += n;
        return this;
    }

    public InspectorText Append(Vector3 v, int decimals) =>
        Append('(').Append(v.X, decimals).Append(", ").Append(v.Y, decimals).Append(", ").Append(v.Z, decimals).Append(')');

    public InspectorText Line() => Append('\n');

    public override string ToString() => new(Span);

    private void Ensure(int extra)
    {
        if (_length + extra <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + extra));
    }
}
