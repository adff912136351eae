using Orvik;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLib;

/// <summary>
/// Downloads players' profile pictures in the background. The picture is handed over on the main thread, and only
/// when the download succeeded and decoded as a picture; a failed download logs a warning and calls nothing, and
/// nothing is called once this handler is gone (the scene was reloaded). Identicon addresses are drawn here rather than
/// fetched (<see cref="IdenticonPictures"/>).
/// </summary>
public class CoroutineHandler : GameBehaviour
{
    /// <summary>Fetches the picture at <paramref name="url"/> (absolute http or https) for <paramref name="Callback"/>.</summary>
    public void GetProfilePicture(string url, Action<Texture>? Callback) => GetProfileTexture(url, Callback);

    /// <summary>Issues the request; <paramref name="Callback"/> gets the picture once it arrived.</summary>
    public void GetProfileTexture(string url, Action<Texture>? Callback)
    {
        if (Callback is null) return;
        if (IdenticonPictures.TryDraw(url, Callback, owner: this)) return;
        Web.GetTexture(url, Callback, owner: this);
    }
}
