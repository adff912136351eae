using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Plinth.Hub;

public sealed partial class HubServer
{
    // Everything the phones can reach: the page, its two assets, identicons and the socket. Anything else is a 404.
    private const string PAGE_POLICY =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' data:; connect-src 'self'; " +
        "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private async Task HandleRequestAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        string path = request.Path.Value ?? "/";
        if (path == "/ws")
        {
            await HandlePhoneSocketAsync(context);
            return;
        }
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (path == "/identicon")
        {
            await ServeIdenticonAsync(context);
            return;
        }
        string file = path == "/" ? "/index.html" : path;
        if (path == "/index.html" || !_assets.TryGet(file, out var body, out var contentType))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        response.ContentType = contentType;
        response.Headers.CacheControl = "no-cache";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        if (file.EndsWith(".html", StringComparison.Ordinal)) response.Headers.ContentSecurityPolicy = PAGE_POLICY;
        response.ContentLength = body.Length;
        if (HttpMethods.IsGet(request.Method)) await response.Body.WriteAsync(body, context.RequestAborted);
    }

    // "/identicon?=<nickname>&size=<pixels>": the nickname is the parameter with the empty name.
    private async Task ServeIdenticonAsync(HttpContext context)
    {
        var query = context.Request.Query;
        string nickname = Nickname.Sanitize(query[""].FirstOrDefault());
        int size = int.TryParse(query["size"].FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out int asked)
            ? Identicon.ClampSize(asked)
            : Identicon.DEFAULT_SIZE;
        byte[] png = Identicon.RenderPng(nickname, size);
        var response = context.Response;
        response.ContentType = "image/png";
        response.Headers.CacheControl = "public, max-age=86400";
        response.Headers.XContentTypeOptions = "nosniff";
        response.ContentLength = png.Length;
        if (HttpMethods.IsGet(context.Request.Method)) await response.Body.WriteAsync(png, context.RequestAborted);
    }

    private async Task HandlePhoneSocketAsync(HttpContext context)
    {
        var request = context.Request;
        string remote = context.Connection.RemoteIpAddress?.ToString() ?? "?";
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!Hub.JoinCode.Matches(JoinCode, request.Query["code"].FirstOrDefault()))
        {
            Log.Warning($"A phone at {remote} was refused: wrong join code.");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (!IsOwnOrigin(request))
        {
            Log.Warning($"A connection at {remote} was refused: it does not come from the phone page (origin \"{Printable(request.Headers.Origin.ToString())}\").");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (Interlocked.Increment(ref _openPhones) > MAX_PHONES)
        {
            Interlocked.Decrement(ref _openPhones);
            Log.Warning($"A phone at {remote} was refused: {MAX_PHONES} phones are already connected.");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var phone = new PhoneConnection(socket, this, context.Connection.RemoteIpAddress);
            await phone.RunAsync(s_helloTimeout, _stopping.Token);
        }
        finally
        {
            Interlocked.Decrement(ref _openPhones);
        }
    }

    // The page is ours, so a browser that loaded it sends our own origin: the scheme and host it asked us for.
    private static bool IsOwnOrigin(HttpRequest request)
    {
        string origin = request.Headers.Origin.ToString();
        if (origin.Length == 0 || !request.Host.HasValue) return false;
        return string.Equals(origin, $"{request.Scheme}://{request.Host.Value}", StringComparison.OrdinalIgnoreCase);
    }

    private static string Printable(string text) =>
        new(text.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
