using TestKit;
namespace Game.Tests.Content;

/// <summary>The character files are generated; the checked-in ones must be what the generator writes.</summary>
public sealed class ModelGeneratorTests
{
    [Fact]
    public Task The_checked_in_characters_materials_and_clips_are_what_the_generator_writes() =>
        ToolCheck.AssertCheckedInAsync("tools/modelgen/modelgen.cs", "generator");
}
