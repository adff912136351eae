/*
 * Feeds GetProfilePicture a file address, a relative path and an empty string, and expects one
 * warning and no texture for each.
 */
using Plinth;
using Plinth.Graphics;
using Vantora.GameLib;

namespace GameTests.Framework;

public class CoroutineHandlerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("avatars/42.png")]
    [InlineData("")]
    public void A_picture_address_that_is_not_http_gets_a_warning_and_no_callback(string url)
    {
        using var fx = new FrameworkHost(() => SceneObject.Create("Downloads").AddComponent<CoroutineHandler>()).Boot();
        var handler = Scene.FindFirst<CoroutineHandler>()!;
        var received = new List<Texture>();

        handler.GetProfilePicture(url, received.Add);
        // Gives work spread over frames time to call back before the list is checked.
        fx.Host.RunFrames(2);

        Assert.Empty(received);
        Assert.Single(fx.Log.Warnings);
        fx.WarningsChecked = true;
    }
}
