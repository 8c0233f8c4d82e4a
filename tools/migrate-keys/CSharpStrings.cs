/*
 * Scans C# source text once, left to right, and collects its string literals in file order. Find
 * steps over comments and character literals, then hands each literal to Raw or Quoted depending
 * on how many quotes open it. Those two add one CSharpString to the shared list and return the
 * index where Find resumes. Both jump over interpolated expressions with EndOfHole, so a string
 * nested inside one gets no entry of its own. Text and Sources grow in step: code that appends a
 * character must append its index too.
 */
using System.Text;

namespace MigrateKeys;

/// <summary>
/// One string literal of a C# file as the program sees its text: escapes decoded, each interpolation
/// replaced by one <see cref="LooseJson.Hole"/>, and for each character of <see cref="Text"/> the
/// place in the file it came from.
/// </summary>
internal sealed class CSharpString(string text, int[] sources)
{
    public string Text { get; } = text;

    /// <summary>Where in the file each character of <see cref="Text"/> starts.</summary>
    public int[] Sources { get; } = sources;
}

/// <summary>Finds the string literals of a C# file: regular, verbatim and raw, interpolated or not.</summary>
internal static class CSharpStrings
{
    public static List<CSharpString> Find(string src)
    {
        var found = new List<CSharpString>();
        int i = 0;
        while (i < src.Length)
        {
            char c = src[i];
            // Comments and character literals are tested before strings, so a quote inside them
            // opens nothing. A "//" within a string is no danger either, since the whole literal
            // is consumed in one step.
            if (c == '/' && At(src, i + 1) == '/')
            {
                while (i < src.Length && src[i] != '\n') i++;
                continue;
            }
            if (c == '/' && At(src, i + 1) == '*')
            {
                int close = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = close < 0 ? src.Length : close + 2;
                continue;
            }
            if (c == '\'')
            {
                i = SkipChar(src, i);
                continue;
            }
            if (c is '"' or '$' or '@' && StringStart(src, i, out int dollars, out bool verbatim, out int quote))
            {
                if (i > 0 && (char.IsLetterOrDigit(src[i - 1]) || src[i - 1] == '_') && c != '"')
                {
                    i++;
                    continue;
                }
                int quotes = 0;
                while (At(src, quote + quotes) == '"') quotes++;
                // An empty "" counts two quotes and so goes to Quoted, which closes it at once.
                if (quotes >= 3) i = Raw(src, quote, quotes, dollars, found);
                else i = Quoted(src, quote, verbatim, dollars > 0, found);
                continue;
            }
            i++;
        }
        return found;
    }

    /// <summary>
    /// Gives '\0' past the end, so callers can look ahead without a bounds check; a negative index
    /// would still throw.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    // 'x', '\'', '\u0041': skipped so that '"' does not start a string.
    private static int SkipChar(string s, int i)
    {
        int j = i + 1;
        if (At(s, j) == '\\') j += 2;
        else j++;
        while (j < s.Length && j < i + 10 && s[j] != '\'' && s[j] != '\n') j++;
        // With no closing quote in reach, only the apostrophe itself is skipped and scanning goes
        // on right after it.
        return At(s, j) == '\'' ? j + 1 : i + 1;
    }

    // $"…", @"…", $@"…", @$"…", $$"""…""": the prefix before the first quote.
    private static bool StringStart(string s, int i, out int dollars, out bool verbatim, out int quote)
    {
        dollars = 0;
        verbatim = false;
        int j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            if (s[j] == '$') dollars++;
            else if (verbatim) break;
            else verbatim = true;
            j++;
        }
        quote = j;
        return At(s, j) == '"';
    }

    private static int Raw(string src, int quote, int quotes, int dollars, List<CSharpString> found)
    {
        var text = new StringBuilder();
        var sources = new List<int>();
        int i = quote + quotes;
        string close = new('"', quotes);
        while (i < src.Length)
        {
            // A shorter run of quotes than the opening one is ordinary text.
            if (string.CompareOrdinal(src, i, close, 0, quotes) == 0) break;
            if (dollars > 0 && src[i] == '{')
            {
                int run = 0;
                while (At(src, i + run) == '{') run++;
                if (run >= dollars)
                {
                    // Only the innermost braces open the hole; the surplus is text. With two
                    // dollars, "{{{x}}}" has a run of 3: one '{' is kept, the hole maps to the
                    // second brace, and EndOfHole consumes two closing braces, leaving the last as
                    // text.
                    for (int k = 0; k < run - dollars; k++) { text.Append('{'); sources.Add(i + k); }
                    text.Append(LooseJson.Hole);
                    sources.Add(i + run - dollars);
                    i = EndOfHole(src, i + run, dollars);
                    continue;
                }
            }
            text.Append(src[i]);
            sources.Add(i);
            i++;
        }
        found.Add(new CSharpString(text.ToString(), sources.ToArray()));
        return Math.Min(src.Length, i + quotes);
    }

    private static int Quoted(string src, int quote, bool verbatim, bool interpolated, List<CSharpString> found)
    {
        var text = new StringBuilder();
        var sources = new List<int>();
        int i = quote + 1;
        while (i < src.Length)
        {
            char c = src[i];
            if (c == '"')
            {
                if (verbatim && At(src, i + 1) == '"')
                {
                    text.Append('"');
                    sources.Add(i);
                    i += 2;
                    continue;
                }
                i++;
                break;
            }
            if (!verbatim && c == '\n') break; // not a string after all; give up on it
            if (!verbatim && c == '\\')
            {
                char e = At(src, i + 1);
                text.Append(e switch { '"' => '"', '\\' => '\\', '\'' => '\'', 'n' or 't' or 'r' or '0' => ' ', _ => '?' });
                sources.Add(i);
                i += e == 'u' ? 6 : e == 'x' ? 4 : 2;
                continue;
            }
            if (interpolated && (c == '{' || c == '}'))
            {
                if (At(src, i + 1) == c)
                {
                    text.Append(c);
                    sources.Add(i);
                    i += 2;
                    continue;
                }
                if (c == '{')
                {
                    text.Append(LooseJson.Hole);
                    sources.Add(i);
                    i = EndOfHole(src, i + 1, 1);
                    continue;
                }
            }
            text.Append(c);
            sources.Add(i);
            i++;
        }
        // Reached without a closing quote as well, so the text gathered up to the line break or
        // end of file is still listed.
        found.Add(new CSharpString(text.ToString(), sources.ToArray()));
        return i;
    }

    // After the braces that open an interpolation: the place after the braces that close it.
    private static int EndOfHole(string src, int i, int braces)
    {
        int depth = 0;
        while (i < src.Length)
        {
            char c = src[i];
            if (c == '"')
            {
                // A string inside the hole: skip it whole.
                int j = i + 1;
                while (j < src.Length && src[j] != '"' && src[j] != '\n') j += src[j] == '\\' ? 2 : 1;
                i = j + 1;
                continue;
            }
            if (c == '{') depth++;
            if (c == '}')
            {
                // Braces belonging to the expression, as in "new { A = 1 }", are paired off first,
                // so they cannot end the hole.
                if (depth > 0) { depth--; i++; continue; }
                int run = 0;
                while (At(src, i + run) == '}') run++;
                if (run >= braces) return i + braces;
            }
            i++;
        }
        return i;
    }
}
