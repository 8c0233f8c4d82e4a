/*
 * Builds, once at type initialisation, the table that InputBridge walks on each poll, asking
 * raylib for the state of the second item of a pair and feeding the first to the engine.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Every <see cref="KeyCode"/> the engine reports, with the raylib key it is read from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// InputBridge keeps each key's last state at the same index as its pair here, so the order
    /// must not change while running, and a repeated pair would send its events twice.
    /// </summary>
    public static readonly (KeyCode Key, KeyboardKey Raylib)[] Entries = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Adding an offset pairs the right keys only while both enums number the run consecutively
        // and in the same order.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        // Offset 10 gives F11, whose press InputBridge turns into the full-screen toggle.
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.KeypadEnter, KeyboardKey.KpEnter));
        list.Add((KeyCode.ArrowUp, KeyboardKey.Up));
        list.Add((KeyCode.ArrowDown, KeyboardKey.Down));
        list.Add((KeyCode.ArrowLeft, KeyboardKey.Left));
        list.Add((KeyCode.ArrowRight, KeyboardKey.Right));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Enter, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }
}
