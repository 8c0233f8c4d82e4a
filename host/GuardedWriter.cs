using System.Text;

namespace Host;

/// <summary>
/// Standard output or error behind a guard: when the stream cannot be written (redirected to a
/// full disk), the first failure is kept in <see cref="Problem"/> and later writes are dropped,
/// so no exception reaches the player and the run goes on.
/// </summary>
public sealed class GuardedWriter : TextWriter
{
    private readonly TextWriter _inner;

    /// <summary>Guards <paramref name="inner"/>.</summary>
    /// <param name="inner">The stream's writer, e.g. <see cref="Console.Out"/>.</param>
    public GuardedWriter(TextWriter inner) : base((inner ?? throw new ArgumentNullException(nameof(inner))).FormatProvider) => _inner = inner;

    /// <summary>Why writing stopped; null while every write got through.</summary>
    public string? Problem { get; private set; }

    /// <inheritdoc/>
    public override Encoding Encoding => _inner.Encoding;

    /// <inheritdoc/>
    public override string NewLine
    {
        get => _inner.NewLine;
#pragma warning disable CS8765 // the base accepts null for the default line end
        set => _inner.NewLine = value;
#pragma warning restore CS8765
    }

    /// <inheritdoc/>
    public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);

    /// <inheritdoc/>
    public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);

    /// <inheritdoc/>
    public override void Write(char[] buffer, int index, int count)
    {
        if (Problem is not null) return;
        try
        {
            _inner.Write(buffer, index, count);
        }
        catch (IOException e)
        {
            Problem = e.Message;
        }
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);

    /// <inheritdoc/>
    public override void WriteLine() => Guard(static (w, _) => w.WriteLine(), 0);

    /// <inheritdoc/>
    public override void Flush() => Guard(static (w, _) => w.Flush(), 0);

    private void Guard<T>(Action<TextWriter, T> write, T value)
    {
        if (Problem is not null) return;
        try
        {
            write(_inner, value);
        }
        catch (IOException e)
        {
            Problem = e.Message;
        }
    }
}
