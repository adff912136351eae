using System.Net.Http.Headers;
using Plinth.Graphics;

namespace Plinth;

/// <summary>
/// Picture downloads (profile pictures, identicons). Addresses come from phones and from the other
/// screen, so every download is checked: absolute http or https addresses only, a
/// <see cref="TIMEOUT_SECONDS"/>-second limit on the whole request, at most <see cref="MAX_BYTES"/> bytes
/// read, and the callback runs only for a successful (2xx) answer whose bytes decode as a picture.
/// Anything else logs a warning and calls nothing. Callable from the main thread; the request runs on the
/// thread pool and its outcome (callback or warning) is delivered on the main thread through
/// <see cref="App.Post"/>.
/// </summary>
public static class Web
{
    /// <summary>The time limit of one download, in seconds, from the request to the last byte.</summary>
    public const int TIMEOUT_SECONDS = 10;

    /// <summary>The most bytes a download may have (2 MB); a larger answer is refused.</summary>
    public const int MAX_BYTES = 2 * 1024 * 1024;

    private static readonly object s_gate = new();
    private static HttpClient? s_client;

    /// <summary>The time limit in force; tests shorten it.</summary>
    internal static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(TIMEOUT_SECONDS);

    /// <summary>
    /// Fetches the picture at <paramref name="url"/> and hands it to <paramref name="onSuccess"/> on the main
    /// thread. Nothing is called when the address is refused, the request fails or times out, the answer is
    /// larger than 2 MB or not a picture (each logs a warning), or when <paramref name="owner"/> has been
    /// destroyed in the meantime (dropped silently: a scene reload ends what the old scene asked for).
    /// </summary>
    public static void GetTexture(string url, Action<Texture> onSuccess, Component? owner = null) =>
        _ = GetTextureAsync(url, onSuccess, owner);

    /// <summary>
    /// <see cref="GetTexture"/>, returning a task that ends once the outcome has been posted to the main
    /// thread (the callback itself runs at the next frame). Never faults.
    /// </summary>
    internal static Task GetTextureAsync(string url, Action<Texture> onSuccess, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Web: refused to download \"{url}\"; only absolute http or https addresses are fetched.");
            return Task.CompletedTask;
        }
        var client = Client;
        var timeout = Timeout;
        return Task.Run(async () =>
        {
            string? problem;
            Texture? texture = null;
            try
            {
                (byte[]? bytes, problem) = await FetchAsync(client, uri, timeout).ConfigureAwait(false);
                if (bytes is not null)
                {
                    texture = Texture.Decode(bytes);
                    if (texture is null) problem = $"the {bytes.Length} bytes are not a picture";
                }
            }
            catch (Exception e)
            {
                // The request runs unattended: whatever goes wrong must end as a warning, never as a lost exception.
                problem = e.Message;
            }

            if (texture is null)
                App.Post(() => Log.Warning($"Web: download of {uri} failed: {problem}."));
            else
                App.Post(() =>
                {
                    if (owner is { IsDestroyed: true }) return;
                    onSuccess(texture);
                });
        });
    }

    /// <summary>Back to a fresh process: the real network and the default timeout.</summary>
    internal static void Reset()
    {
        SetHandler(null);
        Timeout = TimeSpan.FromSeconds(TIMEOUT_SECONDS);
    }

    /// <summary>Replaces the HTTP handler of the shared client (tests); null restores the default one.</summary>
    internal static void SetHandler(HttpMessageHandler? handler)
    {
        lock (s_gate)
        {
            s_client?.Dispose();
            s_client = handler is null ? null : MakeClient(handler);
        }
    }

    private static HttpClient Client
    {
        get
        {
            lock (s_gate) return s_client ??= MakeClient(new SocketsHttpHandler());
        }
    }

    private static HttpClient MakeClient(HttpMessageHandler handler) =>
        // The per-request token carries the limit over the body as well, which HttpClient.Timeout does not.
        new(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private static async Task<(byte[]? Bytes, string? Problem)> FetchAsync(HttpClient client, Uri uri, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is > MAX_BYTES)
                return (null, $"the answer is {response.Content.Headers.ContentLength} bytes, over the {MAX_BYTES}-byte limit");

            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            // Read at most one byte past the limit: that is how an answer without a length shows it is too large.
            using var body = new MemoryStream();
            var chunk = new byte[81920];
            while (true)
            {
                int room = MAX_BYTES + 1 - (int)body.Length;
                if (room == 0) break;
                int n = await stream.ReadAsync(chunk.AsMemory(0, Math.Min(chunk.Length, room)), limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                body.Write(chunk, 0, n);
            }
            if (body.Length > MAX_BYTES)
                return (null, $"the answer is over the {MAX_BYTES}-byte limit");
            return (body.ToArray(), null);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return (null, $"no complete answer within {timeout.TotalSeconds:0.###} seconds");
        }
    }
}
