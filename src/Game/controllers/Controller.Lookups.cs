using Plinth;
using Vantora.GameView;

namespace Vantora.GameLogic;

// What the phone protocol finds in the scene and knows of the screen: the menu, team creation, the NoMercy start and
// the screen director, and the screen's country.
public partial class Controller
{
    /// <summary>The screen's country code for online play; "world" until something better is known.</summary>
    public static string? CountryCode { get; set; }

    private static IStartMenu? FindStartMenu() => Scene.FindObjectsOfType<IStartMenu>(includeInactive: true).FirstOrDefault();

    private static ITeamCreation? FindTeamCreation() => Scene.FindObjectsOfType<ITeamCreation>(includeInactive: true).FirstOrDefault();

    private static INoMercyStart? FindNoMercyStart() => Scene.FindObjectsOfType<INoMercyStart>(includeInactive: true).FirstOrDefault();

    private static GameViewHandler? FindGameViewHandler() => Scene.FindObjectsOfType<GameViewHandler>(includeInactive: true).FirstOrDefault();
}
