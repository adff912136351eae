using Plinth.Hubs;
using Plinth.Imaging;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Plinth.Hub;

public sealed partial class HubServer
{
    // Everything the phones can reach: the page, its two assets, identicons, the join check and the socket. Anything else
    // is a 404. A request for a host name we do not serve (a page elsewhere whose name was pointed at this machine) is
    // refused before anything else.
    private const string PAGE_POLICY =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' data:; connect-src 'self'; " +
        "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private async Task HandleRequestAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        string path = request.Path.Value ?? "/";
        if (!_servedHosts.Contains(request.Host.Value ?? ""))
        {
            response.StatusCode = StatusCodes.Status421MisdirectedRequest;
            response.Headers.Connection = "close";
            return;
        }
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
        if (path == "/join")
        {
            // The page asks here why its socket was refused: wrong code, too many tries, or no seat left.
            response.StatusCode = CheckJoin(context);
            response.Headers.CacheControl = "no-store";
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
        var response = context.Response;
        // The screen fetching its players' pictures is this very machine (127.0.0.1): never limited.
        var remote = context.Connection.RemoteIpAddress;
        if (remote is { IsIPv4MappedToIPv6: true }) remote = remote.MapToIPv4();
        bool screen = remote is not null && (remote.Equals(IPAddress.Loopback) || remote.Equals(IPAddress.IPv6Loopback));
        if (!screen && !_identiconRate.TryTake(JoinGuard.KeyOf(remote)))
        {
            response.StatusCode = StatusCodes.Status429TooManyRequests;
            response.Headers.RetryAfter = "1";
            return;
        }
        var query = context.Request.Query;
        string nickname = Nickname.Sanitize(query[""].FirstOrDefault());
        int size = int.TryParse(query["size"].FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out int asked)
            ? Identicon.ClampSize(asked)
            : Identicon.DEFAULT_SIZE;
        byte[] png = _identicons.Get(nickname, size);
        response.ContentType = "image/png";
        response.Headers.CacheControl = "public, max-age=86400";
        response.Headers.XContentTypeOptions = "nosniff";
        response.ContentLength = png.Length;
        if (HttpMethods.IsGet(context.Request.Method)) await response.Body.WriteAsync(png, context.RequestAborted);
    }

    // 204: the code is right and a seat is free; 403: wrong code; 429: this address (or everyone) tried too many; 503: full.
    private int CheckJoin(HttpContext context)
    {
        string key = JoinGuard.KeyOf(context.Connection.RemoteIpAddress);
        if (!_guard.MayTry(key)) return StatusCodes.Status429TooManyRequests;
        if (!Hub.JoinCode.Matches(JoinCode, context.Request.Query["code"].FirstOrDefault()))
        {
            _guard.Failed(key);
            return StatusCodes.Status403Forbidden;
        }
        _guard.Passed(key);
        lock (_gate) return _connected.Count >= MAX_PHONES ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status204NoContent;
    }

    private async Task HandlePhoneSocketAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        string key = JoinGuard.KeyOf(context.Connection.RemoteIpAddress);
        if (!context.WebSockets.IsWebSocketRequest)
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // A refused socket is answered and its connection closed: no second guess rides on it.
        response.Headers.Connection = "close";
        if (!_guard.MayTry(key))
        {
            response.StatusCode = StatusCodes.Status429TooManyRequests;
            return;
        }
        if (!Hub.JoinCode.Matches(JoinCode, request.Query["code"].FirstOrDefault()))
        {
            _guard.Failed(key);
            response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        _guard.Passed(key);
        if (!IsOwnOrigin(request))
        {
            PhoneWarnings.Warn("a connection was refused because it does not come from the phone page",
                $"A connection at {context.Connection.RemoteIpAddress} was refused: it does not come from the phone page (origin \"{Printable(request.Headers.Origin.ToString())}\").");
            response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (TryReserveWaiting(key) is not { } reserved)
        {
            _busyRefusals.Hit();
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        response.Headers.Remove("Connection");
        PhoneConnection? phone = null;
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            phone = new PhoneConnection(socket, this, context.Connection.RemoteIpAddress);
            lock (_gate) StartWaitingLocked(phone);
            await phone.RunAsync(reserved.Window, reserved.Crowded, _stopping.Token);
        }
        finally
        {
            if (phone is null)
                lock (_gate) ReleaseWaitingLocked(key);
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
