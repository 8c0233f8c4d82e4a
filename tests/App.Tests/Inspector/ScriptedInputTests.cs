/*
 * Checks the small script language that feeds keys, clicks and gamepad input into a world at given
 * frames. The first tests add the parsed script to a bare world as a module, step it frame by
 * frame and compare the list of observed events with the expected one. Another feeds malformed
 * entries straight to the parser, and the last goes through the host, which takes the script from
 * an environment variable.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Timing;

namespace App.Tests.Inspector;

public class ScriptedInputTests
{
    [Fact]
    public void Keys_and_clicks_are_down_in_their_frame_and_up_in_the_next()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        world.Input.Feed.SetScreenSize(540, 960);
        // Entries have the form input@frame and may be separated by a semicolon or a space; the
        // script mixes both on purpose.
        world.AddModule(ScriptedInput.Parse("F1@2; click:100,200@3 F1@5"));
        var seen = new List<string>();
        for (int frame = 0; frame < 8; frame++)
        {
            // Stepping comes before reading, so the state noted under a number is that of the
            // frame with the same number, counted from 0.
            world.Step();
            InputModule input = world.Input;
            if (input.GetKeyDown(KeyCode.F1)) seen.Add($"{frame} F1 down");
            if (input.GetKeyUp(KeyCode.F1)) seen.Add($"{frame} F1 up");
            if (input.GetMouseButtonDown(0)) seen.Add($"{frame} click down at {input.MousePosition}");
            if (input.GetMouseButtonUp(0)) seen.Add($"{frame} click up");
        }

        // F1@2 gives a press at frame 2 and a release at frame 3 without a release entry in the
        // script. The same key can be pressed again later, here at 5, and its release at 6 still
        // falls within the eight frames.
        Assert.Equal(["2 F1 down", "3 F1 up", $"3 click down at {new Vector2(100, 200)}", "4 click up", "5 F1 down", "6 F1 up"], seen);
    }

    [Fact]
    public void Gamepad_buttons_are_down_in_their_frame_and_up_in_the_next_and_an_axis_stays_where_it_was_moved()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        world.AddModule(ScriptedInput.Parse("pad:A@1 pad:LeftX=-0.5@2 pad:DPadUp@2 pad:LeftX=0@5"));
        var seen = new List<string>();
        for (int frame = 0; frame < 7; frame++)
        {
            world.Step();
            GamepadState pad = world.Input.GetGamepad(0);
            if (pad.GetButtonDown(GamepadButton.A)) seen.Add($"{frame} A down");
            if (pad.GetButtonUp(GamepadButton.A)) seen.Add($"{frame} A up");
            if (pad.GetButtonDown(GamepadButton.DPadUp)) seen.Add($"{frame} up down");
            // Noted every frame, unlike the buttons, because the point is that the axis keeps its
            // value between entries.
            seen.Add($"{frame} x {pad.LeftStick.X}");
        }

        // LeftX is set at frame 2 and stays at -0.5 through 3 and 4 until the entry at 5 returns
        // it to 0, while button A is released by itself one frame after its press.
        Assert.Equal(["0 x 0", "1 A down", "1 x 0", "2 A up", "2 up down", "2 x -0.5", "3 x -0.5", "4 x -0.5", "5 x 0", "6 x 0"], seen);
        Assert.True(world.Input.GetGamepad(0).IsConnected);
        // Scripted input connects only the first gamepad, so the second slot stays empty.
        Assert.False(world.Input.GetGamepad(1).IsConnected);
    }

    [Theory]
    [InlineData("pad:Jump@3", "names no gamepad button")]
    [InlineData("pad:3@3", "names no gamepad button")]
    [InlineData("pad:A,B@3", "names no gamepad button")]
    [InlineData("pad:LeftX=2@3", "needs a gamepad axis and a value")]
    [InlineData("pad:LeftX=NaN@3", "needs a gamepad axis and a value")]
    [InlineData("pad:Wheel=0.5@3", "needs a gamepad axis and a value")]
    [InlineData("pad:A", "needs a frame")]
    [InlineData("F1", "needs a frame")]
    [InlineData("F1@", "needs a frame")]
    [InlineData("F1@-3", "needs a frame")]
    [InlineData("Banana@3", "names no key")]
    [InlineData("12@3", "names no key")]
    [InlineData("click:10@3", "needs a position")]
    [InlineData("click:a,b@3", "needs a position")]
    public void A_script_entry_that_is_not_a_key_or_a_click_at_a_frame_is_refused(string script, string message)
    {
        // Entries such as 12, pad:3 and pad:A,B must be refused even though .NET's own enum
        // parsing accepts numbers and comma-separated names, so a parser resting on that alone
        // would let them through.
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(script));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_host_reads_the_script_from_the_environment_and_refuses_a_broken_one()
    {
        using var content = new TinyContent();

        // The run without a script sets the baseline of one object, which gives the next check its
        // meaning.
        Assert.Contains("objects=1 ", Run(content, null).Output);
        // The first inspector key brings the inspector's object in.
        Assert.DoesNotContain("objects=1 ", Run(content, "F3@2").Output);

        // The entry lacks its frame, and the error must name the variable, since that is where the
        // user has to correct it.
        HostRun broken = Run(content, "F3");
        Assert.Equal(ExitCodes.Usage, broken.ExitCode);
        Assert.Contains(RunwayRushGame.Description.InputScriptVariable, broken.Error);
    }

    /// <summary>
    /// Runs the host headless with the input script as the one variable it can see; a null script
    /// stands for an unset variable. Ten frames are enough to reach the entry at frame 2.
    /// </summary>
    private static HostRun Run(TinyContent content, string? script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var environment = new HostEnvironment
        {
            CurrentDirectory = content.Tree,
            ExecutableDirectory = HostRun.EmptyDirectory(),
            Out = output,
            Error = error,
            GetEnvironment = name => name == RunwayRushGame.Description.InputScriptVariable ? script : null,
        };
        int code = GameHost.Run(RunwayRushGame.Description, ["--headless", "--frames", "10", "--data-dir", content.DataDir], environment);
        return new HostRun(code, output.ToString(), error.ToString());
    }
}
