using Engine.Data;
using Engine.Tests.Support;
using Vorla.Testing;

namespace Engine.Tests.Data;

/// <summary>
/// Objects nested through chains of placed templates: reading and creating recurse per level, so
/// a chain of any length must end in a refusal, never in a stack overflow that takes the game down.
/// Everything runs on a thread with a 1 MiB stack, less than the game's main thread has.
/// </summary>
public sealed class NestingLimitTests
{
    /// <summary>Templates t0 … t(count-1), each placing the next; each root holds <paramref name="children"/> nested objects above it.</summary>
    private static ContentFolder Chain(int count, int children = 0)
    {
        var folder = TestContent.Folder(
            ("build.json", """{"scenes": ["chain"]}"""),
            ("scenes/chain.json", """{"objects": [{"template": "templates/t0.json", "name": "Chain"}]}"""));
        for (int i = 0; i < count; i++)
        {
            string inner = i == count - 1 ? """{"name": "End"}""" : $$"""{"template": "templates/t{{i + 1}}.json"}""";
            for (int c = 0; c < children; c++) inner = $$"""{"name": "Link", "children": [{{inner}}]}""";
            folder.Write($"templates/t{i}.json", $$"""{"root": {{inner}}}""");
        }
        return folder;
    }

    private static void OnSmallStack(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        }, maxStackSize: 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure is not null) throw failure;
    }

    [Theory]
    [InlineData(200, 0)]   // variants of variants
    [InlineData(5000, 0)]
    [InlineData(30, 6)]    // each link adds nested children as well
    public void A_chain_of_templates_too_deep_is_refused_naming_the_limit(int count, int children)
    {
        using ContentFolder folder = Chain(count, children);

        DataException refusal = null!;
        OnSmallStack(() => refusal = Assert.Throws<DataException>(() => folder.Loader.Prepare("chain")));

        Assert.Contains($"nest more than {PlanReader.MaxNesting} deep", refusal.Problem);
        Assert.StartsWith("templates/t", refusal.File);
    }

    [Fact]
    public void Depth_already_loaded_in_an_earlier_load_still_counts()
    {
        // The tail of the chain is loaded (and kept) first; the scene then reads only the head.
        using ContentFolder folder = Chain(200);
        OnSmallStack(() =>
        {
            folder.Loader.LoadTemplate(new World(), "templates/t100.json");
            DataException refusal = Assert.Throws<DataException>(() => folder.Loader.Prepare("chain"));
            Assert.Contains($"nest more than {PlanReader.MaxNesting} deep", refusal.Problem);
        });
    }

    [Fact]
    public void A_chain_within_the_limit_loads_and_is_created()
    {
        using ContentFolder folder = Chain(60, children: 1);
        OnSmallStack(() =>
        {
            var (world, _) = folder.NewWorld("chain");
            world.Boot(0);
            world.Step();

            SceneObject chain = world.FindObject("Chain")!;
            int depth = 0;
            for (Transform t = chain.Transform; t.ChildCount > 0; t = t.GetChild(0)) depth++;
            Assert.Equal(60, depth);
        });
    }

    /// <summary>A scene of one object with <paramref name="depth"/> objects nested below it, each the only child of the one above.</summary>
    private static ContentFolder NestedChildren(int depth)
    {
        string inner = """{"name": "Leaf"}""";
        for (int i = 0; i < depth; i++) inner = $$"""{"name": "Link", "children": [{{inner}}]}""";
        return TestContent.Folder(("build.json", """{"scenes": ["deep"]}"""), ("scenes/deep.json", $$"""{"objects": [{{inner}}]}"""));
    }

    [Theory]
    [InlineData(200, "$.objects[0]")]   // the parser refused this at depth 256 before the loader saw it
    [InlineData(250, "$.objects[0]")]
    public void Objects_nested_past_the_limit_in_one_file_get_the_loaders_message_naming_the_place(int depth, string start)
    {
        using ContentFolder folder = NestedChildren(depth);

        DataException refusal = null!;
        OnSmallStack(() => refusal = Assert.Throws<DataException>(() => folder.Loader.Prepare("deep")));

        Assert.Contains($"nest more than {PlanReader.MaxNesting} deep", refusal.Problem);
        Assert.DoesNotContain("malformed JSON", refusal.Problem);
        Assert.StartsWith(start + string.Concat(Enumerable.Repeat(".children[0]", PlanReader.MaxNesting)), refusal.JsonPath);
    }

    [Fact]
    public void A_file_nested_past_what_the_parser_reads_is_refused_naming_the_object_limit()
    {
        using ContentFolder folder = NestedChildren(1000);

        DataException refusal = null!;
        OnSmallStack(() => refusal = Assert.Throws<DataException>(() => folder.Loader.Prepare("deep")));

        Assert.Equal(("scenes/deep.json", "$"), (refusal.File, refusal.JsonPath));
        Assert.Contains($"the JSON nests more than {JsonText.MaxDepth} levels deep at line 1", refusal.Problem);
        Assert.Contains($"objects may nest at most {PlanReader.MaxNesting} deep", refusal.Problem);
        Assert.DoesNotContain("configured", refusal.Problem);
    }
}
