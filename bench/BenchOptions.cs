using System.Globalization;

namespace Bench;

/// <summary>Reads <c>--name N</c> pairs of a benchmark's options.</summary>
public static class BenchOptions
{
    /// <summary>
    /// The whole numbers given for <paramref name="names"/>, each at least <paramref name="min"/>;
    /// null with a message on standard error for anything else.
    /// </summary>
    public static Dictionary<string, int>? ParseInts(string bench, IReadOnlyList<string> options, int min, params string[] names)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < options.Count; i++)
        {
            string name = options[i];
            if (Array.IndexOf(names, name) < 0)
            {
                Console.Error.WriteLine($"bench: {bench} does not take '{name}'; it takes {string.Join(", ", names.Select(n => n + " N"))}.");
                return null;
            }
            if (i + 1 >= options.Count || !int.TryParse(options[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min)
            {
                Console.Error.WriteLine($"bench: {bench} {name} needs a whole number of at least {min}.");
                return null;
            }
            values[name] = value;
            i++;
        }
        return values;
    }
}
