using System.Runtime.CompilerServices;

namespace TestRuns;

/// <summary>
/// One temporary folder for each run of a test assembly: everything the tests, and the screens, nodes and browsers they
/// start, write under the temporary folder goes in it (TMPDIR), and it is removed when the run ends. Folders of earlier
/// runs whose process is gone (a run that was killed) are removed at the start.
/// </summary>
internal static class RunTempFolder
{
    private const string PREFIX = "halvane-run-";

    /// <summary>This run's folder.</summary>
    public static string Path { get; private set; } = "";

    [ModuleInitializer]
    internal static void Open()
    {
        var parent = System.IO.Path.GetTempPath();
        foreach (var stale in Directory.EnumerateDirectories(parent, PREFIX + "*"))
        {
            var name = System.IO.Path.GetFileName(stale);
            var pid = name[PREFIX.Length..].Split('-')[0];
            if (OperatingSystem.IsLinux() && int.TryParse(pid, out _) && !Directory.Exists("/proc/" + pid)) Remove(stale);
        }
        Path = System.IO.Path.Combine(parent, $"{PREFIX}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable("TMPDIR", Path + System.IO.Path.DirectorySeparatorChar);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Path);
    }

    private static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
