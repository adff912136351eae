using System.Diagnostics;
using System.Globalization;

namespace Plinth.Raylib;

/// <summary>
/// Finds the fonts to draw with the way the desktop does: fontconfig's sorted list of faces for a sans-serif text (and
/// for emoji), collections (.ttc) included, each face by its index. Without fontconfig, a short list of well-known files
/// per operating system.
/// </summary>
internal static class FontLocator
{
    /// <summary>A face of a font file.</summary>
    public readonly record struct FontFile(string Path, int Index);

    private const int FONTCONFIG_TIMEOUT_MS = 5000;

    /// <summary>
    /// The faces to draw with, best first: the sans-serif face of the desktop (bold or regular), then its fallbacks for
    /// every other script. Only files that exist; empty when there is no font at all.
    /// </summary>
    public static IReadOnlyList<FontFile> Chain(bool bold)
    {
        var found = Ask(bold ? "sans-serif:weight=bold" : "sans-serif");
        var chain = found.Count > 0 ? found : Fallbacks(bold).Select(p => new FontFile(p, 0)).ToList();
        return chain.Where(f => File.Exists(f.Path)).Distinct().ToList();
    }

    /// <summary>The faces fontconfig offers for emoji, best first (colour ones among them); empty without fontconfig.</summary>
    public static IReadOnlyList<FontFile> EmojiChain() => Ask("emoji").Where(f => File.Exists(f.Path)).Take(4).ToList();

    /// <summary>
    /// fontconfig's sorted faces for <paramref name="pattern"/> (`fc-match -s`), or empty when fontconfig is not
    /// installed or does not answer.
    /// </summary>
    internal static List<FontFile> Ask(string pattern, string command = "fc-match")
    {
        var faces = new List<FontFile>();
        try
        {
            var start = new ProcessStartInfo(command)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { "-s", "--format=%{file}\t%{index}\n", pattern }) start.ArgumentList.Add(arg);
            using var process = Process.Start(start);
            if (process == null) return faces;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(FONTCONFIG_TIMEOUT_MS))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return faces;
            }
            foreach (var line in output.Split('\n'))
            {
                var parts = line.Split('\t');
                if (parts.Length != 2 || parts[0].Length == 0) continue;
                if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) index = 0;
                // Bitmap-only and Type 1 fonts have nothing the glyph drawer can read.
                if (!parts[0].EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !parts[0].EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                    && !parts[0].EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && !parts[0].EndsWith(".otc", StringComparison.OrdinalIgnoreCase)) continue;
                faces.Add(new FontFile(parts[0], index));
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // No fontconfig here: the fixed list is used.
        }
        return faces;
    }

    /// <summary>Well-known font files, best first, for a system without fontconfig.</summary>
    internal static IEnumerable<string> Fallbacks(bool bold)
    {
        string weight = bold ? "Bold" : "Regular";
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            string[] names = bold
                ? ["segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf", "malgun.ttf", "msyh.ttc", "seguisym.ttf", "seguiemj.ttf"]
                : ["segoeui.ttf", "arial.ttf", "malgun.ttf", "msyh.ttc", "seguisym.ttf", "seguiemj.ttf"];
            return names.Select(n => Path.Combine(fonts, n));
        }
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Unicode.ttf", "/Library/Fonts/Arial Unicode.ttf", "/System/Library/Fonts/Apple Color Emoji.ttc"];
        var list = new List<string>
        {
            $"/usr/share/fonts/truetype/dejavu/DejaVuSans{(bold ? "-Bold" : "")}.ttf",
            $"/usr/share/fonts/truetype/noto/NotoSans-{weight}.ttf",
        };
        foreach (var dir in new[] { "/usr/share/fonts/truetype/noto", "/usr/share/fonts/noto" })
            if (Directory.Exists(dir))
                list.AddRange(Directory.EnumerateFiles(dir, $"NotoSans*-{weight}.ttf").Order(StringComparer.Ordinal));
        list.Add($"/usr/share/fonts/opentype/noto/NotoSansCJK-{weight}.ttc");
        list.Add("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
        list.Add("/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf");
        list.Add("/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf");
        if (bold) list.AddRange(Fallbacks(bold: false));
        return list;
    }
}
