using System.Globalization;
using Plinth;
using Plinth.Graphics;
using Plinth.Hubs;
using Plinth.Imaging;

namespace Vantora.GameLib;

/// <summary>
/// Addresses on the path "/identicon" ("…/identicon?=Nickname&amp;size=320") name a player's default picture. This screen
/// draws them itself, with the same generator as the phones' hub, whoever's host the address names: the other screen's
/// players and the computer's team have pictures even when that hub is out of reach or there is no hub here at all.
/// </summary>
public static class IdenticonPictures
{
    /// <summary>The path of an identicon address.</summary>
    public const string PATH = "/identicon";

    /// <summary>Side of the pictures the game asks for, in pixels.</summary>
    public const int SIZE = 320;

    /// <summary>Host named when this screen runs without a hub.</summary>
    public const string FALLBACK_BASE = "http://localhost";

    // A nickname longer than this is cut before drawing: the address may come from another machine.
    private const int MAX_NICKNAME_UNITS = 64;

    /// <summary>The identicon address of <paramref name="nickname"/> on this screen's hub (or on a placeholder host without one).</summary>
    public static string AddressFor(string nickname, int sizePixels = SIZE) =>
        $"{BaseAddress()}{PATH}?={Uri.EscapeDataString(nickname)}&size={sizePixels.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// The picture address this screen keeps for a player of the other screen, whose address came over the wire: an
    /// identicon address becomes the same picture on this screen's own generator, and anything else (another host's
    /// page, a local network address, another scheme) the player's default picture, the identicon of
    /// <paramref name="nickname"/>. Nothing the other screen names is ever fetched.
    /// </summary>
    public static string ForOtherScreen(string? url, string nickname) =>
        TryParse(url, out var named, out var size) ? AddressFor(named, size) : AddressFor(nickname);

    /// <summary>
    /// Whether <paramref name="url"/> is an identicon address; if so, the nickname it names and the picture side
    /// (clamped; the default side when missing or not a number).
    /// </summary>
    public static bool TryParse(string? url, out string nickname, out int sizePixels)
    {
        nickname = "";
        sizePixels = Identicon.DEFAULT_SIZE;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.AbsolutePath != PATH)
            return false;
        var query = uri.Query.StartsWith('?') ? uri.Query[1..] : uri.Query;
        bool named = false;
        foreach (var pair in query.Split('&'))
        {
            int eq = pair.IndexOf('=');
            string key = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? "" : Unescape(pair[(eq + 1)..]);
            if (key.Length == 0 && !named)
            {
                nickname = value.Length > MAX_NICKNAME_UNITS ? value[..MAX_NICKNAME_UNITS] : value;
                named = true;
            }
            else if (key == "size" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int asked))
            {
                sizePixels = Identicon.ClampSize(asked);
            }
        }
        return true;
    }

    /// <summary>
    /// Draws the identicon of <paramref name="url"/> and hands it to <paramref name="onReady"/> at the start of the next
    /// frame, as a download would arrive, unless <paramref name="owner"/> was destroyed meanwhile. Main thread; a 320-pixel
    /// picture takes about a millisecond and a half. False (and nothing called) when the address is not an identicon address.
    /// </summary>
    public static bool TryDraw(string url, Action<Texture> onReady, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        if (!TryParse(url, out var nickname, out var size)) return false;
        var picture = Texture.FromImage(Identicon.Render(nickname, size), "Identicon");
        App.Post(() =>
        {
            if (owner is { IsDestroyed: true }) return;
            onReady(picture);
        });
        return true;
    }

    private static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    // "http://192.168.1.20:7777" from the hub's join address; the placeholder host without a hub.
    private static string BaseAddress()
    {
        var join = ControllerHub.Service?.JoinAddress;
        if (!string.IsNullOrEmpty(join) && Uri.TryCreate(join, UriKind.Absolute, out var uri)) return uri.GetLeftPart(UriPartial.Authority);
        return FALLBACK_BASE;
    }
}
