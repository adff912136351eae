using Plinth;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// Takes the towers' height flags away while a results screen is up and puts them back when it goes. The screen dims the
/// last view of the towers, but a flag's words ("12.50 m") would still read through beside the results' own words and
/// figures. Changes nothing but what shows.
/// </summary>
public sealed class HeightFlagsHidden : Script
{
    /// <inheritdoc />
    protected override void OnEnable() => Show(false);

    /// <inheritdoc />
    protected override void OnDisable() => Show(true);

    private static void Show(bool shown)
    {
        foreach (var tower in Scene.FindObjectsOfType<TowerCtrl>(includeInactive: true))
            if (tower._heightFlag is { Object: { IsDestroyed: false } flag }) flag.SetActive(shown);
    }
}
