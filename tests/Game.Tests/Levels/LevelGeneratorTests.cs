using TestKit;
using Game.Tests.Content;

namespace Game.Tests.Levels;

/// <summary>The level scenes after the first are generated; the checked-in ones must be what the tool writes.</summary>
public sealed class LevelGeneratorTests
{
    [Fact]
    public Task The_checked_in_level_scenes_and_materials_are_what_the_level_tool_writes() =>
        ToolCheck.AssertCheckedInAsync("tools/levelgen/levelgen.cs", "level tool");
}
