namespace HubTests;

/// <summary>
/// A test that interrupts the app with SIGINT; skipped, saying why, when this process was started with SIGINT ignored
/// (a job started in the background of a script): the app inherits that and rightly keeps ignoring Ctrl+C.
/// </summary>
public sealed class InterruptFactAttribute : FactAttribute
{
    public InterruptFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (IsInterruptIgnored()) Skip = "SIGINT is ignored by this test run (started in the background), so the app would ignore it too";
    }

    private static bool IsInterruptIgnored()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
                ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
                return (mask & (1UL << (2 - 1))) != 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }
}
