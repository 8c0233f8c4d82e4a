using System.Reflection;
using System.Text;
using Engine.Storage;
using Host;

namespace App;

/// <summary>
/// <c>new-asset "MENU PATH" FILE</c>: writes a data asset of the class registered under that
/// authoring-menu path with its default values; <c>new-asset --list</c> lists the paths. FILE may be
/// a folder, which then gets the class's default file name. An existing file is never replaced.
/// </summary>
public static class NewAssetCommand
{
    public const string Name = "new-asset";

    public const string Usage =
        """
        Usage: RunwayRush new-asset "MENU PATH" FILE   write a data asset of that menu entry with its default values
                                                       (FILE may be a folder: the entry's default file name is used)
               RunwayRush new-asset --list              list the menu paths, one per line
        Exit codes: 0 written, 1 the file could not be written, 2 bad arguments, unknown path or the file exists.
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(args, output, error, DiskFileSystem.Instance);

    /// <summary>The same, writing the asset through <paramref name="files"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, IFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(args);
        if (args is ["--help" or "-h"])
        {
            output.WriteLine(Usage);
            return ExitCodes.Success;
        }
        if (args is ["--list"])
        {
            foreach (NewAssetEntry entry in NewAssetCatalog.Entries) output.WriteLine(entry.Path);
            return ExitCodes.Success;
        }
        if (args.Count != 2 || args[0].Length == 0 || args[1].Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine($"RunwayRush {Name}: give a menu path and a file, or --list.");
            error.WriteLine(Usage);
            return ExitCodes.Usage;
        }

        string path = args[0];
        if (NewAssetCatalog.Find(path) is not { } found)
        {
            IReadOnlyList<string> near = NewAssetCatalog.Near(path);
            string hint = near.Count > 0 ? $" Did you mean {string.Join(" or ", near.Select(n => $"\"{n}\""))}?" : "";
            error.WriteLine($"RunwayRush {Name}: no data asset has the menu path \"{path}\".{hint} ({Name} --list shows them all.)");
            return ExitCodes.Usage;
        }

        // An existing folder, or a path ending in a separator, names the folder to put the file in.
        bool folder = Directory.Exists(args[1]) || args[1].EndsWith(Path.DirectorySeparatorChar) || args[1].EndsWith(Path.AltDirectorySeparatorChar);
        string file = folder ? Path.Combine(args[1], DefaultFileName(found) + ".json") : args[1];
        if (File.Exists(file) || Directory.Exists(file))
        {
            error.WriteLine($"RunwayRush {Name}: '{file}' already exists; it was left as it is.");
            return ExitCodes.Usage;
        }

        string text = NewAssetWriter.Write(found.Type);
        Stream stream;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) files.CreateDirectory(dir);
            // CreateNew: a file that appeared since the check above is still not replaced.
            stream = files.CreateNew(file);
        }
        catch (IOException) when (File.Exists(file))
        {
            error.WriteLine($"RunwayRush {Name}: '{file}' already exists; it was left as it is.");
            return ExitCodes.Usage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"RunwayRush {Name}: could not write '{file}': {FileProblem.Describe(e, Path.GetFullPath(file))}");
            return ExitCodes.Faulted;
        }
        try
        {
            using (stream) stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file is this command's own, made a moment ago: a half-written asset is not left behind.
            try
            {
                files.Delete(file);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"RunwayRush {Name}: could not write '{file}': {FileProblem.Describe(e, Path.GetFullPath(file))}; the part written is left there.");
                return ExitCodes.Faulted;
            }
            error.WriteLine($"RunwayRush {Name}: could not write '{file}': {FileProblem.Describe(e, Path.GetFullPath(file))}; nothing was left there.");
            return ExitCodes.Faulted;
        }
        output.WriteLine($"created {file}: {found.Type.Name} asset (\"{found.Path}\")");
        return ExitCodes.Success;
    }

    /// <summary>The class's <c>DefaultFileName</c> constant where it has one, else "New " and the class name in words ("New Tap Control").</summary>
    public static string DefaultFileName(NewAssetEntry entry)
    {
        if (entry.Type.GetField("DefaultFileName", BindingFlags.Public | BindingFlags.Static) is { IsLiteral: true } field && field.GetRawConstantValue() is string name && name.Length > 0)
            return name;
        var words = new System.Text.StringBuilder("New");
        string type = entry.Type.Name;
        for (int i = 0; i < type.Length; i++)
        {
            bool wordStart = i == 0 || (char.IsUpper(type[i]) && (!char.IsUpper(type[i - 1]) || (i + 1 < type.Length && char.IsLower(type[i + 1]))));
            if (wordStart) words.Append(' ');
            words.Append(type[i]);
        }
        return words.ToString();
    }
}
