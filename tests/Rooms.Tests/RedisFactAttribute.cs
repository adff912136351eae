namespace RoomsTests;

/// <summary>A test that needs Debian's redis-server; skipped, saying why, when it is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public const string MISSING = "redis-server is not installed (apt-get install redis-server; CI installs it): the cluster test needs it";

    public RedisFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (RedisPath is null) Skip = MISSING;
    }

    public static string? RedisPath =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
}
