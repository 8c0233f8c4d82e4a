using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Finds a bold sans-serif TrueType font on the machine: fontconfig's choice first
/// (<c>fc-match</c>), then the usual places of common fonts on Linux, macOS and Windows.
/// Null when none is there; the window then uses raylib's built-in font.
/// </summary>
internal static class FontFinder
{
    /// <summary>Well-known bold sans-serif fonts, best first.</summary>
    public static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    /// <summary>The font file to use, or null for the built-in font.</summary>
    public static string? Find() => Find(AskFontconfig, File.Exists);

    /// <param name="fontconfig">Returns fontconfig's file for a pattern, or null.</param>
    /// <param name="exists">Whether a file exists.</param>
    public static string? Find(Func<string, string?> fontconfig, Func<string, bool> exists)
    {
        string? matched = fontconfig("sans-serif:bold");
        if (matched is not null && IsTrueType(matched) && exists(matched)) return matched;
        foreach (string path in KnownPaths)
        {
            if (exists(path)) return path;
        }
        return null;
    }

    /// <summary>Files the font loader reads: single TrueType or OpenType fonts (not collections or bitmaps).</summary>
    public static bool IsTrueType(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? process = Process.Start(start);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
