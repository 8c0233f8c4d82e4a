using TestKit;
using Sdk.Tests.Support;

namespace Sdk.Tests.CoreData;

/// <summary>The OnDoAnything callback family is generated; the checked-in files must be what the generator writes.</summary>
public sealed class GeneratedCallbacksTests
{
    [Fact]
    public Task The_checked_in_callback_family_is_what_the_generator_writes() =>
        ToolCheck.AssertCheckedInAsync("tools/gen-callbacks/gen-callbacks.cs", "callback generator");
}
