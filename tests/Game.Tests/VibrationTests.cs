/*
 * Tests that the static Vibration calls go to whatever IVibrator sits in Vibration.Device, do
 * nothing when it is null, and refuse bad arguments in both cases. Device is static state, so the
 * class joins the statics collection, whose tests xUnit does not run in parallel with each other,
 * and Dispose empties the slot after each test. FakeVibrator turns the calls it receives into
 * text, which the tests compare in order.
 */
using Game.Tests.Support;

namespace Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class VibrationTests : IDisposable
{
    public void Dispose() => Vibration.Device = null;

    [Fact]
    public void On_the_desktop_there_is_no_vibrator_and_the_calls_do_nothing()
    {
        Vibration.Device = null;

        Assert.False(Vibration.isAndroid());
        Assert.False(Vibration.HasVibrator());
        Vibration.Vibrate();
        Vibration.Vibrate(200);
        Vibration.Vibrate([0, 100, 50, 100], 1);
        Vibration.Cancel();
    }

    [Fact]
    public void A_plugged_in_vibrator_receives_every_call()
    {
        var device = new FakeVibrator();
        Vibration.Device = device;

        Vibration.Vibrate();
        Vibration.Vibrate(200);
        Vibration.Vibrate([0, 100, 50], -1);
        Vibration.Cancel();

        Assert.True(Vibration.HasVibrator());
        Assert.Equal(new[] { "vibrate", "vibrate 200", "vibrate 0,100,50 repeat -1", "cancel" }, device.Calls);
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they throw inside the test, not while the data is
    /// built. The last column is a fragment of the message: a two-entry pattern allows repeats 0 to
    /// 1, so 2 is refused.
    /// </summary>
    public static TheoryData<string, Action, string> BadCalls => new()
    {
        { "negative duration", () => Vibration.Vibrate(-1), "0 ms or more, not -1 ms" },
        { "repeat past the pattern", () => Vibration.Vibrate([10, 20], 2), "-1 (play once) or 0 to 1, not 2" },
        { "repeat below -1", () => Vibration.Vibrate([10], -2), "not -2" },
        { "negative pattern entry", () => Vibration.Vibrate([10, -5], -1), "entry 1 is -5 ms" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_arguments_are_refused_even_without_a_vibrator(string name, Action call, string reason)
    {
        var device = new FakeVibrator();
        foreach (IVibrator? plugged in new IVibrator?[] { null, device })
        {
            Vibration.Device = plugged;
            var e = Assert.ThrowsAny<ArgumentException>(call);
            Assert.Contains(reason, e.Message);
        }
        // The second pass ran with this device plugged in, so an empty log means the arguments are
        // checked before anything is forwarded.
        Assert.Empty(device.Calls);
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Throws<ArgumentNullException>(() => Vibration.Vibrate(null!, -1));
    }

    private sealed class FakeVibrator : IVibrator
    {
        public List<string> Calls { get; } = new();

        public bool HasVibrator => true;

        public void Vibrate() => Calls.Add("vibrate");

        public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");

        public void Vibrate(long[] pattern, int repeat) => Calls.Add($"vibrate {string.Join(",", pattern)} repeat {repeat}");

        public void Cancel() => Calls.Add("cancel");
    }
}
