/*
 * Checks the allocation meter in both its forms: measuring one action, and bracketing a stretch of
 * code with Start and Stop. Actions are measured twice and only the second result counts.
 */
namespace Bench.Tests;

public class AllocationMeterTests
{
    [Fact]
    public void An_action_that_allocates_nothing_measures_exactly_zero()
    {
        int counter = 0;
        Action bump = () => counter++;
        AllocationMeter.Measure(bump); // first call: JIT and type loading are not the action's cost

        Assert.Equal(0, AllocationMeter.Measure(bump));
        Assert.Equal(0, AllocationMeter.Measure(static () => { }));
    }

    [Theory]
    [InlineData(10_000)]
    [InlineData(1_000_000)]
    public void An_allocation_is_counted_at_least_at_its_size(int bytes)
    {
        byte[]? kept = null;
        Action allocate = () => kept = new byte[bytes];
        AllocationMeter.Measure(allocate);

        long measured = AllocationMeter.Measure(allocate);

        // The slack of 1024 covers the array's own header.
        Assert.InRange(measured, bytes, bytes + 1024);
        Assert.NotNull(kept);
    }

    [Fact]
    public void Start_and_stop_bracket_several_allocations()
    {
        var meter = new AllocationMeter();
        // Room for eight keeps the list from growing during the four adds, so only the arrays are
        // counted.
        var keep = new List<object>(capacity: 8);
        meter.Start();
        for (int i = 0; i < 4; i++) keep.Add(new byte[1000]);
        long measured = meter.Stop();

        Assert.InRange(measured, 4000, 4000 + 4 * 64);
        Assert.Throws<InvalidOperationException>(() => meter.Stop());
    }
}
