using TestKit;
using Sdk.Tests.Support;

namespace Sdk.Tests.Tasks;

/// <summary>The task families of 0 to 8 arguments are generated; the checked-in files must be what the generator writes.</summary>
public sealed class GeneratedFamiliesTests
{
    [Fact]
    public Task The_checked_in_families_are_what_the_generator_writes() =>
        ToolCheck.AssertCheckedInAsync("tools/gen-tasks/gen-tasks.cs", "task generator");
}
