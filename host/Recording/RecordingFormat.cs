using System.Text.Json;
using Engine.Input;

namespace Host.Recording;

/// <summary>
/// The recording file: JSON lines. The first line is the header (<see cref="RecordingHeader"/>),
/// then one line per frame or per run of identical frames, then the end line with the outcome:
/// <code>
/// {"recording":"MyGame","version":2,"seed":12345,"front":"headless",...}
/// {"dt":0.016666668,"n":29}
/// {"dt":0.016666668,"in":[["pointer",540,960],["press",0]]}
/// {"end":{"frames":3251,"scene":"level_01","result":"won",...}}
/// </code>
/// The header names the game (<see cref="GameDescription.Name"/>) and holds its own fields too
/// (<see cref="GameRecording.WriteHeader"/>); so does the outcome (<see cref="IOutcomeDetails"/>).
/// <c>dt</c> is the frame's unscaled delta as the engine used it; <c>n</c> repeats a frame without
/// input changes; <c>in</c> lists the input changes latched in that frame.
/// <para>Version 2 added the gamepads (<c>padconnect</c>, <c>paddisconnect</c>, <c>paddown</c>,
/// <c>padup</c>, <c>padaxis</c>); version-1 files, which have none, still play.</para>
/// </summary>
public static class RecordingFormat
{
    /// <summary>The version this build writes; raised when the file layout changes.</summary>
    public const int Version = 2;

    /// <summary>The oldest version this build still reads; older files are refused, not guessed at.</summary>
    public const int OldestReadVersion = 1;

    // The first version that knows the gamepads.
    private const int GamepadVersion = 2;

    private static readonly (InputOpKind Kind, string Name)[] OpNames =
    [
        (InputOpKind.Screen, "screen"),
        (InputOpKind.Pointer, "pointer"),
        (InputOpKind.Press, "press"),
        (InputOpKind.Release, "release"),
        (InputOpKind.KeyDown, "keydown"),
        (InputOpKind.KeyUp, "keyup"),
        (InputOpKind.Begin, "begin"),
        (InputOpKind.Move, "move"),
        (InputOpKind.End, "end"),
        (InputOpKind.Cancel, "cancel"),
        (InputOpKind.Focus, "focus"),
        (InputOpKind.Pause, "pause"),
        (InputOpKind.PadConnect, "padconnect"),
        (InputOpKind.PadDisconnect, "paddisconnect"),
        (InputOpKind.PadDown, "paddown"),
        (InputOpKind.PadUp, "padup"),
        (InputOpKind.PadAxis, "padaxis"),
    ];

    private static readonly Dictionary<string, GamepadButton> PadButtons = Enum.GetValues<GamepadButton>().ToDictionary(b => b.ToString(), StringComparer.Ordinal);
    private static readonly Dictionary<string, GamepadAxis> PadAxes = Enum.GetValues<GamepadAxis>().ToDictionary(a => a.ToString(), StringComparer.Ordinal);

    /// <summary>The name an input change is written with, e.g. <c>press</c>.</summary>
    /// <param name="kind">The change.</param>
    public static string NameOf(InputOpKind kind) => OpNames[(int)kind].Name;

    internal static void WriteOp(Utf8JsonWriter w, InputOp op)
    {
        w.WriteStartArray();
        w.WriteStringValue(NameOf(op.Kind));
        switch (op.Kind)
        {
            case InputOpKind.Screen:
                w.WriteNumberValue(op.Code);
                w.WriteNumberValue((int)op.Y);
                break;
            case InputOpKind.Pointer:
                w.WriteNumberValue(op.X);
                w.WriteNumberValue(op.Y);
                break;
            case InputOpKind.Press:
            case InputOpKind.Release:
            case InputOpKind.End:
            case InputOpKind.Cancel:
                w.WriteNumberValue(op.Code);
                break;
            case InputOpKind.KeyDown:
            case InputOpKind.KeyUp:
                w.WriteStringValue(((KeyCode)op.Code).ToString());
                break;
            case InputOpKind.Begin:
            case InputOpKind.Move:
                w.WriteNumberValue(op.Code);
                w.WriteNumberValue(op.X);
                w.WriteNumberValue(op.Y);
                break;
            case InputOpKind.Focus:
            case InputOpKind.Pause:
                w.WriteBooleanValue(op.Code != 0);
                break;
            case InputOpKind.PadConnect:
            case InputOpKind.PadDisconnect:
                w.WriteNumberValue(op.Code);
                break;
            case InputOpKind.PadDown:
            case InputOpKind.PadUp:
                w.WriteNumberValue(op.Code);
                w.WriteStringValue(((GamepadButton)op.Detail).ToString());
                break;
            case InputOpKind.PadAxis:
                w.WriteNumberValue(op.Code);
                w.WriteStringValue(((GamepadAxis)op.Detail).ToString());
                w.WriteNumberValue(op.X);
                break;
        }
        w.WriteEndArray();
    }

    /// <exception cref="FormatException">The entry is not an input change of a file of format <paramref name="version"/>.</exception>
    internal static InputOp ReadOp(JsonElement e, int version = Version)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0 || e[0].ValueKind != JsonValueKind.String)
            throw new FormatException($"an input change is a list starting with its name, not {e.GetRawText()}");
        string name = e[0].GetString()!;
        int index = Array.FindIndex(OpNames, n => n.Name == name);
        if (index < 0) throw new FormatException($"unknown input change '{name}'");
        var kind = (InputOpKind)index;
        if (kind >= InputOpKind.PadConnect && version < GamepadVersion)
            throw new FormatException($"'{name}' is not an input change of format version {version}, which has no gamepads");
        int length = e.GetArrayLength();
        int expected = kind switch
        {
            InputOpKind.Screen or InputOpKind.Pointer or InputOpKind.PadDown or InputOpKind.PadUp => 3,
            InputOpKind.Begin or InputOpKind.Move or InputOpKind.PadAxis => 4,
            _ => 2,
        };
        if (length != expected) throw new FormatException($"'{name}' takes {expected - 1} value(s), not {length - 1}");
        return kind switch
        {
            InputOpKind.Screen => new InputOp(kind, Positive(e[1], name), 0f, Positive(e[2], name)),
            InputOpKind.Pointer => new InputOp(kind, 0, Finite(e[1], name), Finite(e[2], name)),
            InputOpKind.Press or InputOpKind.Release => new InputOp(kind, Button(e[1], name)),
            InputOpKind.End or InputOpKind.Cancel => new InputOp(kind, WholeNumber(e[1], $"the touch id of '{name}'")),
            InputOpKind.KeyDown or InputOpKind.KeyUp => new InputOp(kind, (int)Key(e[1], name)),
            InputOpKind.Begin or InputOpKind.Move => new InputOp(kind, WholeNumber(e[1], $"the touch id of '{name}'"), Finite(e[2], name), Finite(e[3], name)),
            InputOpKind.PadConnect or InputOpKind.PadDisconnect => new InputOp(kind, Pad(e[1], name)),
            InputOpKind.PadDown or InputOpKind.PadUp => new InputOp(kind, Pad(e[1], name), Detail: (int)Named(PadButtons, e[2], name, "a gamepad button")),
            InputOpKind.PadAxis => new InputOp(kind, Pad(e[1], name), AxisValue(e[3], name), Detail: (int)Named(PadAxes, e[2], name, "a gamepad axis")),
            _ => new InputOp(kind, e[1].GetBoolean() ? 1 : 0),
        };
    }

    private static int Pad(JsonElement e, string name)
    {
        int v = WholeNumber(e, $"the gamepad of '{name}'");
        if ((uint)v >= InputState.MaxGamepads) throw new FormatException($"'{name}' needs a gamepad 0 to {InputState.MaxGamepads - 1}");
        return v;
    }

    private static T Named<T>(Dictionary<string, T> names, JsonElement e, string name, string what)
    {
        if (e.ValueKind == JsonValueKind.String && names.TryGetValue(e.GetString()!, out T? value)) return value;
        throw new FormatException($"'{name}' needs {what} ({string.Join(", ", names.Keys)}), not {e.GetRawText()}");
    }

    private static float AxisValue(JsonElement e, string name)
    {
        float v = Finite(e, name);
        if (v < -1f || v > 1f) throw new FormatException($"'{name}' needs an axis value from -1 to 1, not {e.GetRawText()}");
        return v;
    }

    private static float Finite(JsonElement e, string name)
    {
        float v = e.GetSingle();
        if (!float.IsFinite(v)) throw new FormatException($"'{name}' needs finite positions");
        return v;
    }

    /// <summary>A 32-bit whole number; anything else is refused in the file's own terms.</summary>
    internal static int WholeNumber(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)
            ? v
            : throw new FormatException($"{what} must be a whole number from {int.MinValue} to {int.MaxValue}, not {e.GetRawText()}");

    private static int Positive(JsonElement e, string name)
    {
        int v = WholeNumber(e, $"a side of '{name}'");
        if (v < 1) throw new FormatException($"'{name}' needs sides of at least 1 pixel");
        return v;
    }

    private static int Button(JsonElement e, string name)
    {
        int v = WholeNumber(e, $"the button of '{name}'");
        if ((uint)v >= InputState.ButtonCount) throw new FormatException($"'{name}' needs a mouse button 0 to {InputState.ButtonCount - 1}");
        return v;
    }

    private static KeyCode Key(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.String && KeyName.TryParse(e.GetString(), out KeyCode key)) return key;
        throw new FormatException($"'{name}' needs a key name, not {e.GetRawText()}");
    }
}
