using System.Reflection;

namespace Plinth.Hub;

/// <summary>The phone page's files, embedded in this assembly so the hub serves them from wherever it runs.</summary>
internal sealed class WebAssets
{
    private readonly Dictionary<string, (byte[] Body, string ContentType)> _files = new(StringComparer.Ordinal);

    private WebAssets() { }

    /// <summary>Loads every embedded file under "wwwroot/".</summary>
    public static WebAssets Load()
    {
        var assets = new WebAssets();
        var assembly = typeof(WebAssets).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith("wwwroot/", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            string path = "/" + name["wwwroot/".Length..];
            assets._files[path] = (copy.ToArray(), ContentTypeOf(path));
        }
        return assets;
    }

    /// <summary>The file served at <paramref name="path"/> ("/app.js"), if there is one.</summary>
    public bool TryGet(string path, out byte[] body, out string contentType)
    {
        if (_files.TryGetValue(path, out var file))
        {
            (body, contentType) = file;
            return true;
        }
        body = [];
        contentType = "";
        return false;
    }

    private static string ContentTypeOf(string path) => Path.GetExtension(path) switch
    {
        ".html" => "text/html; charset=utf-8",
        ".css" => "text/css; charset=utf-8",
        ".js" => "text/javascript; charset=utf-8",
        ".svg" => "image/svg+xml",
        ".png" => "image/png",
        _ => "application/octet-stream",
    };
}
