using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;

namespace Host;

/// <summary>
/// Key presses and clicks fed to the world at given frames, for runs that have no one at the
/// keyboard (tests open an in-game inspector with it, or click a button). The host reads a script from
/// the game's <see cref="GameDescription.InputScriptVariable"/>. A script is a list of entries separated
/// by spaces or semicolons: <c>F1@30</c> presses F1 in frame 30 and releases it in frame 31;
/// <c>click:120,700@40</c> moves the pointer to (120, 700) pixels from the bottom-left corner,
/// presses button 0 in frame 40 and releases it in frame 41; <c>pad:A@50</c> presses button A of
/// gamepad 0 in frame 50 and releases it in frame 51 (any <see cref="GamepadButton"/> name);
/// <c>pad:LeftX=-1@60</c> moves an axis of gamepad 0 (any <see cref="GamepadAxis"/> name, -1 to 1)
/// in frame 60, where it stays until another entry moves it. Frames count from 0.
/// </summary>
public sealed class ScriptedInput : EngineModule
{
    // Exact names only: the enum parser would take numbers and comma lists too.
    private static readonly Dictionary<string, GamepadButton> PadButtons = Enum.GetValues<GamepadButton>().ToDictionary(b => b.ToString(), StringComparer.Ordinal);
    private static readonly Dictionary<string, GamepadAxis> PadAxes = Enum.GetValues<GamepadAxis>().ToDictionary(a => a.ToString(), StringComparer.Ordinal);

    private readonly List<Entry> _entries;
    private int _next;

    private ScriptedInput(List<Entry> entries) => _entries = entries;

    /// <summary>Before the input module (order 0) latches the feed, as a window writes its events.</summary>
    public override int Order => -90;

    /// <summary>Entries not fed yet (each press and each release counts once).</summary>
    public int Pending => _entries.Count - _next;

    /// <summary>Reads a script.</summary>
    /// <exception cref="FormatException">An entry is neither a key nor a click at a frame.</exception>
    public static ScriptedInput Parse(string script)
    {
        ArgumentNullException.ThrowIfNull(script);
        var entries = new List<Entry>();
        foreach (string raw in script.Split([' ', ';', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            int at = raw.LastIndexOf('@');
            // The release goes in the frame after the press, so the last frame number is left for it.
            if (at <= 0 || !int.TryParse(raw.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame == int.MaxValue)
                throw new FormatException($"The input script entry '{raw}' needs a frame from 0 to {int.MaxValue - 1}: KEY@FRAME, click:X,Y@FRAME or pad:BUTTON@FRAME, e.g. F1@30.");
            string what = raw[..at];
            if (what.StartsWith("pad:", StringComparison.Ordinal))
            {
                entries.AddRange(ParsePad(raw, what["pad:".Length..], frame));
            }
            else if (what.StartsWith("click:", StringComparison.Ordinal))
            {
                string[] xy = what["click:".Length..].Split(',');
                if (xy.Length != 2 || !TryPixel(xy[0], out float x) || !TryPixel(xy[1], out float y))
                {
                    throw new FormatException($"The input script entry '{raw}' needs a position: click:X,Y@FRAME with X and Y finite numbers of pixels from the bottom-left corner.");
                }
                entries.Add(new Entry(frame, KeyCode.None, new Vector2(x, y), Down: true));
                entries.Add(new Entry(frame + 1, KeyCode.None, new Vector2(x, y), Down: false));
            }
            else if (KeyName.TryParse(what, out KeyCode key))
            {
                entries.Add(new Entry(frame, key, default, Down: true));
                entries.Add(new Entry(frame + 1, key, default, Down: false));
            }
            else
            {
                throw new FormatException($"The input script entry '{raw}' names no key: use one key name such as F1, Space or ArrowLeft per entry, or click:X,Y.");
            }
        }
        // Stable, so a press and a release of one frame keep the order they were written in.
        var ordered = entries.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new ScriptedInput(ordered);
    }

    private static Entry[] ParsePad(string raw, string what, int frame)
    {
        int eq = what.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            if (!PadButtons.TryGetValue(what, out GamepadButton button))
                throw new FormatException($"The input script entry '{raw}' names no gamepad button: use pad:NAME@FRAME with one of {string.Join(", ", Enum.GetNames<GamepadButton>())}.");
            return [new Entry(frame, KeyCode.None, default, Down: true, Pad: Pads.Button, Button: button),
                new Entry(frame + 1, KeyCode.None, default, Down: false, Pad: Pads.Button, Button: button)];
        }
        string name = what[..eq];
        if (!PadAxes.TryGetValue(name, out GamepadAxis axis) || !TryPixel(what[(eq + 1)..], out float value) || value < -1f || value > 1f)
        {
            throw new FormatException($"The input script entry '{raw}' needs a gamepad axis and a value: pad:AXIS=VALUE@FRAME with one of {string.Join(", ", Enum.GetNames<GamepadAxis>())} and a number from -1 to 1.");
        }
        return [new Entry(frame, KeyCode.None, new Vector2(value, 0f), Down: true, Pad: Pads.Axis, Axis: axis)];
    }

    // NaN, infinities and numbers past the float range (1e39 reads as infinity) name no pixel.
    private static bool TryPixel(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Feeds the entries of this frame.</summary>
    protected override void PollInput()
    {
        int frame = World.Time.FrameCount;
        InputFeed feed = World.Input.Feed;
        while (_next < _entries.Count && _entries[_next].Frame <= frame)
        {
            Entry e = _entries[_next++];
            if (e.Pad == Pads.Button)
            {
                if (e.Down) feed.PressGamepadButton(0, e.Button);
                else feed.ReleaseGamepadButton(0, e.Button);
            }
            else if (e.Pad == Pads.Axis)
            {
                feed.SetGamepadAxis(0, e.Axis, e.Pointer.X);
            }
            else if (e.Key == KeyCode.None)
            {
                feed.SetPointer(e.Pointer);
                if (e.Down) feed.PressButton(0);
                else feed.ReleaseButton(0);
            }
            else if (e.Down)
            {
                feed.PressKey(e.Key);
            }
            else
            {
                feed.ReleaseKey(e.Key);
            }
        }
    }

    private enum Pads { None, Button, Axis }

    private readonly record struct Entry(int Frame, KeyCode Key, Vector2 Pointer, bool Down, Pads Pad = Pads.None, GamepadButton Button = default, GamepadAxis Axis = default);
}
