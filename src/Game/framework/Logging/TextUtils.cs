using System.Text.RegularExpressions;

namespace Orvik;

/// <summary>Text helpers of the logger.</summary>
public static class TextUtils
{
    private static readonly Regex s_tags = new("<.*?>", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>The text with every markup tag removed.</summary>
    public static string StripTagsRegex(string source) => s_tags.Replace(source ?? "", "");
}
