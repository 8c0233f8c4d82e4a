/*
 * Runs the new-asset command inside the test process and checks its exit code, its two outputs and
 * the files it writes. The main test goes through the command's catalog: it writes an asset for a
 * menu path, loads the file with ContentLoader and compares the result with a newly created asset
 * of that class. AssertSameFields and AssertSame do the comparison, calling each other down
 * through nested objects and lists. The other tests cover the list, default names and refusals,
 * and use a faulty disk to make a write fail. Files go under a temporary folder that is removed
 * after the test.
 */
using System.Collections;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Mathematics;

namespace App.Tests;

/// <summary>
/// <c>new-asset</c>: every authoring-menu entry writes a file that the loader reads back to an asset
/// of the registered class equal, field by field, to a fresh one; existing files and unknown paths
/// are refused with exit 2.
/// </summary>
public sealed class NewAssetTests : IDisposable
{
    private readonly TempDirectory _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// One case per catalog entry, so an entry added to the catalog is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> MenuPaths() => new(NewAssetCatalog.Entries.Select(e => e.Path));

    /// <summary>
    /// Captures the normal and the error output separately, because the tests also check that the
    /// one not used stays empty.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = NewAssetCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_list_prints_every_menu_path_once_in_order()
    {
        var (code, output, error) = Run("--list");

        Assert.Equal((ExitCodes.Success, ""), (code, error));
        string[] lines = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(NewAssetCatalog.Entries.Select(e => e.Path), lines);
        // Sorting and removing duplicates must change nothing, which proves both the order and the
        // uniqueness. As the lines also equal the catalog's paths, the catalog itself has to be
        // kept in ordinal order.
        Assert.Equal(lines.Order(StringComparer.Ordinal).Distinct(), lines);
        Assert.All(lines, l => Assert.StartsWith("VorlaSDK/Data/", l));
        // Comparing with the catalog alone would still pass if an entry vanished from it, so some
        // paths are spelled out.
        foreach (string known in new[]
        {
            "VorlaSDK/Data/Create New Actor Tag", "VorlaSDK/Data/Create Gameplay Component Tag data",
            "VorlaSDK/Data/Input/Tap Control Data", "VorlaSDK/Data/Pickable/Create pickable stat tag",
            "VorlaSDK/Data/Experimental/Predicate/Create a simple condition", "VorlaSDK/Data/Task/Create wait task",
            "VorlaSDK/Data/Movement/Runner Movement",
        })
        {
            Assert.Contains(known, lines);
        }
    }

    [Theory]
    [MemberData(nameof(MenuPaths))]
    public void Each_entry_writes_a_file_that_loads_back_to_a_fresh_asset_of_its_class(string menuPath)
    {
        string content = _root.Dir("content-" + Guid.NewGuid().ToString("N"));
        // The folders "assets/made" are not created here; the command has to make them.
        string file = Path.Combine(content, "assets", "made", "new.json");

        var (code, output, error) = Run(menuPath, file);

        Assert.True(code == ExitCodes.Success, error);
        Assert.Contains(file, output);
        // The path came from the catalog, so Find has an entry to return.
        Type type = NewAssetCatalog.Find(menuPath)!.Type;
        var types = new TypeRegistry();
        types.AddAssembly(type.Assembly);
        types.AddAssembly(typeof(RunnerActor).Assembly);
        var log = new Log();
        var loader = new ContentLoader(content, log, types) { TemplateWorld = new World() };
        // The asset is named relative to the content folder given to the loader, with forward
        // slashes.
        DataAsset loaded = loader.LoadAsset("assets/made/new.json");
        // IsType wants the exact class; a derived one would fail too.
        Assert.IsType(type, loaded);
        Assert.Empty(loader.Warnings); // written with the current keys
        // The fresh asset is the expected side, so a field lost or altered on the way through the
        // file shows up under its path, beginning with the class name.
        AssertSameFields(DataAsset.Create(type), loaded, type.Name);
    }

    [Fact]
    public void A_folder_gets_the_entrys_default_file_name()
    {
        string folder = _root.Dir("folder");

        Assert.Equal(ExitCodes.Success, Run("VorlaSDK/Data/Task/Create wait task", folder).Code);
        Assert.Equal(ExitCodes.Success, Run("VorlaSDK/Data/Input/Tap Control Data", folder).Code);

        // The second asset must land beside the first, and both names come from the entries, not
        // from the menu paths.
        Assert.Equal(["New Tap Control.json", "New Wait Task.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_existing_file_is_never_replaced()
    {
        string file = _root.Write("assets/tag.json", "keep me");

        var (code, output, error) = Run("VorlaSDK/Data/Create New Actor Tag", file);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal("", output);
        // The whole message is compared, so a change of its wording has to be made here too.
        Assert.Equal($"RunwayRush new-asset: '{file}' already exists; it was left as it is.{Environment.NewLine}", error);
        Assert.Equal("keep me", File.ReadAllText(file));
    }

    /// <summary>
    /// The cases are a missing last word, wrong letter case, a misspelt folder and a text near to
    /// nothing. The second shows that paths are matched with case, though a path differing only in
    /// case is still suggested. A null suggestion means that none may be offered.
    /// </summary>
    [Theory]
    [InlineData("VorlaSDK/Data/Input/Tap Control", "\"VorlaSDK/Data/Input/Tap Control Data\"")]
    [InlineData("vorlasdk/data/create new actor tag", "\"VorlaSDK/Data/Create New Actor Tag\"")]
    [InlineData("VorlaSDK/Data/Movment/Runner Movement", "\"VorlaSDK/Data/Movement/Runner Movement\"")]
    [InlineData("Something else entirely", null)]
    public void An_unknown_path_is_refused_with_near_names(string menuPath, string? suggestion)
    {
        string file = Path.Combine(_root.Path, "never.json");

        var (code, _, error) = Run(menuPath, file);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"no data asset has the menu path \"{menuPath}\".", error);
        if (suggestion is null) Assert.DoesNotContain("Did you mean", error);
        else Assert.Contains($"Did you mean {suggestion}", error);
        Assert.Contains("new-asset --list shows them all", error);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_disk_that_fills_while_writing_leaves_no_half_asset_and_says_so_with_exit_1()
    {
        string file = Path.Combine(_root.Path, "full", "tag.json");
        // The disk runs out before the asset is complete, so the command has begun a file that it
        // must not leave behind.
        var disk = new Vorla.Testing.FaultyDisk { SpaceLeft = 10 };
        var output = new StringWriter();
        var error = new StringWriter();

        int code = NewAssetCommand.Run(["VorlaSDK/Data/Create New Actor Tag", file], output, error, disk);

        // A failed write gives exit 1, unlike the refusals of wrong input, which give 2.
        Assert.Equal(ExitCodes.Faulted, code);
        Assert.Equal($"RunwayRush new-asset: could not write '{file}': No space left on device; nothing was left there.", error.ToString().Trim());
        Assert.Equal("", output.ToString());
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// The cases are no arguments, a path without a file, --list with something after it, and an
    /// unknown option in the place of the path.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("VorlaSDK/Data/Create New Actor Tag")]
    [InlineData("--list", "extra")]
    [InlineData("--force", "file.json")]
    public void Wrong_arguments_print_the_usage_with_exit_2(params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal("", output);
        Assert.Contains("give a menu path and a file, or --list", error);
        Assert.Contains(NewAssetCommand.Usage, error);
    }

    /// <summary>
    /// Goes through the members that TypeModel reports for the expected object's class. Callers
    /// must have checked that both objects have the same class, since the same members are read
    /// from both.
    /// </summary>
    private static void AssertSameFields(object expected, object actual, string path)
    {
        foreach (DataMember member in TypeModel.Of(expected.GetType()).Members)
            AssertSame(member.GetValue(expected), member.GetValue(actual), $"{path}.{member.Name}");
    }

    /// <summary>
    /// Compares two values by their kind, with the path naming the place in a failure. Nulls and
    /// differing classes are settled before the switch, so the casts inside it cannot fail.
    /// </summary>
    private static void AssertSame(object? expected, object? actual, string path)
    {
        // Two nulls are equal; a null against a value fails. Either way nothing is left to
        // compare.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }
        Assert.True(expected.GetType() == actual.GetType(), $"{path}: {expected.GetType().Name} against {actual.GetType().Name}");
        // The first matching case wins, so the special kinds stand before the general ones. A
        // reference to an engine object must lead to the same instance and is not followed into
        // its fields. Curves compare keys and wrap modes, wired events their number of persistent
        // listeners.
        switch (expected)
        {
            case EngineObject:
                Assert.True(ReferenceEquals(expected, actual), $"{path}: another object");
                break;
            case FloatCurve curve:
                var other = (FloatCurve)actual;
                Assert.True(curve.Keys.SequenceEqual(other.Keys) && curve.PreWrap == other.PreWrap && curve.PostWrap == other.PostWrap, $"{path}: another curve");
                break;
            case WiredEvent wired:
                Assert.True(wired.PersistentListenerCount == ((WiredEvent)actual).PersistentListenerCount, $"{path}: other listeners");
                break;
            case string or ValueType:
                Assert.True(expected.Equals(actual), $"{path}: {expected} against {actual}");
                break;
            // The lengths are compared first, so the index cannot run past the shorter list. An
            // entry adds its index to the path, as in "Type.Member[2]".
            case IList list:
                var items = (IList)actual;
                Assert.True(list.Count == items.Count, $"{path}: {list.Count} entries against {items.Count}");
                for (int i = 0; i < list.Count; i++) AssertSame(list[i], items[i], $"{path}[{i}]");
                break;
            // A plain nested object has no equality to rely on, so its members are compared in
            // turn under a longer path.
            default:
                AssertSameFields(expected, actual, path);
                break;
        }
    }
}
