namespace Plinth.Raylib;

/// <summary>Finds a TrueType font on the system: a short list of well-known files per operating system.</summary>
internal static class FontLocator
{
    /// <summary>Font files to try, best first, for the regular or the bold face.</summary>
    public static IReadOnlyList<string> Candidates(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return bold
                ? [Path.Combine(fonts, "segoeuib.ttf"), Path.Combine(fonts, "arialbd.ttf"), Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")]
                : [Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")];
        }

        if (OperatingSystem.IsMacOS())
        {
            return bold
                ? ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"]
                : ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"];
        }

        string[] regular =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        ];
        if (!bold) return regular;
        return
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/noto/NotoSans-Bold.ttf",
            .. regular,
        ];
    }

    /// <summary>The first candidate file that exists, or null.</summary>
    public static string? Find(bool bold) => Candidates(bold).FirstOrDefault(File.Exists);

    /// <summary>
    /// The font files to draw with, in order: the first existing candidate (Latin, Greek, Cyrillic), then fallbacks for
    /// other scripts (Arabic, Hebrew, the scripts of India and South-East Asia, Chinese, Japanese and Korean) and for
    /// emoji. Only files that exist; collections (.ttc) are left out, the glyph loader reads single fonts.
    /// </summary>
    public static IReadOnlyList<string> Chain(bool bold)
    {
        var chain = new List<string>();
        if (Find(bold) is { } primary) chain.Add(primary);
        foreach (var path in Fallbacks(bold))
            if (File.Exists(path) && !chain.Contains(path)) chain.Add(path);
        return chain;
    }

    private static IEnumerable<string> Fallbacks(bool bold)
    {
        string weight = bold ? "Bold" : "Regular";
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return [Path.Combine(fonts, bold ? "arialbd.ttf" : "arial.ttf"), Path.Combine(fonts, "seguisym.ttf"), Path.Combine(fonts, "seguiemj.ttf")];
        }
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Fonts/Supplemental/Arial Unicode.ttf", "/Library/Fonts/Arial Unicode.ttf"];
        var list = new List<string>();
        foreach (var dir in new[] { "/usr/share/fonts/truetype/noto", "/usr/share/fonts/noto" })
        {
            // Script fonts the nicknames of a party are likely to need first, then every other Noto Sans script.
            foreach (var script in new[] { "Arabic", "Hebrew", "Devanagari", "Bengali", "Thai", "Armenian", "Georgian", "Ethiopic", "Tamil" })
                list.Add(Path.Combine(dir, $"NotoSans{script}-{weight}.ttf"));
            list.Add(Path.Combine(dir, $"NotoSans-{weight}.ttf"));
            if (Directory.Exists(dir))
                list.AddRange(Directory.EnumerateFiles(dir, $"NotoSans*-{weight}.ttf").Order(StringComparer.Ordinal));
        }
        if (bold) list.AddRange(Fallbacks(bold: false));
        list.Add("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
        list.Add("/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf");
        list.Add("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        return list;
    }

    /// <summary>The characters loaded into every font: printable ASCII, Latin-1 and Latin Extended-A (names typed on phones), and the signs the screens show.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(360);
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665]);
        return list.ToArray();
    }
}
