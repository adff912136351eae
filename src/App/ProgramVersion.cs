using System.Reflection;

namespace HalvaneApp;

/// <summary>The version the build stamped on an assembly (the one Version property of the build).</summary>
internal static class ProgramVersion
{
    /// <summary>"1.2.3", without the source revision the build may append after a '+'.</summary>
    public static string Of(Assembly assembly)
    {
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}
