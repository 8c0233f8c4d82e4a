using System.Globalization;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A line or block of text. The window lays it out inside the object's rectangle. Setting text
/// that equals the shown text does nothing, and the numeric setters format into a buffer the text
/// keeps, so a counter updated every frame allocates nothing; <see cref="Text"/> builds a string
/// only when read after such an update.
/// </summary>
public sealed class UIText : UIGraphic
{
    private static readonly string[] FixedFormats = ["F0", "F1", "F2", "F3", "F4", "F5", "F6"];

    [DataField("text")] private string _text = "";

    /// <summary>Height of a line in reference pixels.</summary>
    [DataField("fontSize")] public float FontSize = 36f;

    /// <summary>Where the text sits in its rectangle.</summary>
    [DataField("alignment")] public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Colour of the text's outline (clear for none).</summary>
    [DataField("outlineColor")] public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    [DataField("outlineWidth")] public float OutlineWidth;

    // Room for a counter's digits or a short line from the start: a number shown for the first time
    // in play (a result panel's coins, a banner's level) then allocates nothing. Numbers are
    // formatted on the stack first, so a text keeps no second buffer.
    private char[] _buffer = new char[32];
    private int _length;
    private bool _inBuffer;
    private const int LongestSuffixOnStack = 256;

    /// <summary>Incremented on every change of the shown text, so the window can keep its layout until then.</summary>
    public int Version { get; private set; }

    /// <summary>The shown text without building a string.</summary>
    public ReadOnlySpan<char> Chars => _inBuffer ? _buffer.AsSpan(0, _length) : (_text ?? "").AsSpan();

    /// <summary>The shown text. Setting it is <see cref="SetText(string?)"/>.</summary>
    public string Text
    {
        get
        {
            if (_inBuffer)
            {
                _text = new string(_buffer, 0, _length);
                _inBuffer = false;
            }
            return _text ?? "";
        }
        set => SetText(value);
    }

    /// <summary>Shows <paramref name="text"/> (null shows nothing); nothing happens when it is already shown.</summary>
    public void SetText(string? text)
    {
        text ??= "";
        if (Chars.SequenceEqual(text)) return;
        _text = text;
        _inBuffer = false;
        Version++;
    }

    /// <summary>Shows a copy of <paramref name="text"/>; nothing happens when it is already shown.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (Chars.SequenceEqual(text)) return;
        if (_buffer.Length < text.Length) _buffer = new char[Math.Max(text.Length, _buffer.Length * 2)];
        text.CopyTo(_buffer);
        _length = text.Length;
        _inBuffer = true;
        Version++;
    }

    /// <summary>Shows <paramref name="value"/> in decimal, followed by <paramref name="suffix"/> (for example " FPS").</summary>
    public void SetNumber(long value, string? suffix = null)
    {
        suffix ??= "";
        int length = 20 + suffix.Length;
        Span<char> composed = suffix.Length <= LongestSuffixOnStack ? stackalloc char[20 + LongestSuffixOnStack] : new char[length];
        value.TryFormat(composed, out int n, default, CultureInfo.InvariantCulture);
        SetComposed(composed, n, suffix);
    }

    /// <summary>Shows <paramref name="value"/> with <paramref name="decimals"/> decimals (0..6), followed by <paramref name="suffix"/>.</summary>
    public void SetNumber(float value, int decimals, string? suffix = null)
    {
        suffix ??= "";
        int length = 48 + suffix.Length;
        Span<char> composed = suffix.Length <= LongestSuffixOnStack ? stackalloc char[48 + LongestSuffixOnStack] : new char[length];
        string format = FixedFormats[Maths.Clamp(decimals, 0, FixedFormats.Length - 1)];
        value.TryFormat(composed, out int n, format, CultureInfo.InvariantCulture);
        SetComposed(composed, n, suffix);
    }

    private void SetComposed(Span<char> composed, int numberLength, string suffix)
    {
        suffix.CopyTo(composed[numberLength..]);
        SetText(composed[..(numberLength + suffix.Length)]);
    }
}
