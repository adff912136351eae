using Orvik;
using Plinth;

namespace Vantora.GameView;

/// <summary>Shows the development-only objects of the scene outside production builds, and hides them in production.</summary>
public class GameViewStateHandler : AbstractLocalView
{
    internal SceneObject[] _developmentControls = [];

    public override void VStart()
    {
        base.VStart();
        var show = GameSetup.Environment != EnvironmentType.PRODUCTION;
        foreach (var o in _developmentControls)
            if (o != null && !o.IsDestroyed) o.SetActive(show);
    }
}
