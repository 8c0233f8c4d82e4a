/*
 * Checks that LevelBench.Run answers a missing, non-numeric or zero level, or a --frames option,
 * with 2 and writes nothing to its output.
 */
namespace Bench.Tests;

public class LevelBenchOptionTests
{
    [Theory]
    [InlineData("--level")]
    [InlineData("--level", "two")]
    [InlineData("--level", "0")]
    [InlineData("--frames", "3")]
    public void The_level_benchmark_refuses_options_it_does_not_understand_before_it_plays(params string[] options)
    {
        var output = new StringWriter();
        Assert.Equal(2, new LevelBench().Run(output, options));
        Assert.Equal("", output.ToString());
    }
}
