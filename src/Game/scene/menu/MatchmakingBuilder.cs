using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The matchmaking lines of the menu, on a panel just above the hint line while an online game looks for an opponent:
/// a turning spinner and the status, the region with the consoles online, then the time waited and the average wait.
/// </summary>
internal static class MatchmakingBuilder
{
    public const float WIDTH = 1140f, HEIGHT = 170f;

    public const string WAITED_PATTERN = "Waiting for {time}";
    public const string AVERAGE_PATTERN = "Average wait {time}";

    /// <summary>Builds the panel over <paramref name="hint"/> (it follows the hint line's place) and hands its texts to <paramref name="menu"/>.</summary>
    public static void Build(ViewStart menu, UiRect hint)
    {
        var panel = MenuKit.Panel("Matchmaking", hint, new Vector2(0.5f, 1f), new Vector2(WIDTH, HEIGHT), new Vector2(0f, 14f), MenuKit.INK, 30f);
        var rect = (UiRect)panel.Transform;
        rect.Pivot = new Vector2(0.5f, 0f);
        menu._networkPanel = panel.Object;

        var spinner = MenuKit.Rect("Spinner", rect, new Vector2(0f, 1f), new Vector2(60f, 60f), new Vector2(64f, -42f), MenuKit.CENTRE);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            MenuKit.Dot("Dot " + i, spinner, new Vector2(MathF.Cos(a) * 24f, MathF.Sin(a) * 24f), 14f - i, new Color(1f, 0.85f, 0.25f, 1f - i * 0.1f));
        }
        menu._loadingSpinner = spinner;

        menu._networkStatus = MenuKit.Text("Status", rect, "", 44, new Vector2(0.5f, 1f), new Vector2(WIDTH - 200f, 60f), new Vector2(0f, -12f), MenuKit.WHITE, bold: true);
        menu._networkRegion = MenuKit.Text("Region", rect, "", 30, new Vector2(0.5f, 1f), new Vector2(WIDTH - 60f, 44f), new Vector2(0f, -74f), MenuKit.SOFT);
        menu._networkWaitingTimeText = MenuKit.Text("Waited", rect, WAITED_PATTERN, 30, new Vector2(0.5f, 0f), new Vector2(480f, 44f), new Vector2(-30f, 12f), MenuKit.GOLD, bold: true, align: TextAlign.Right);
        ((UiRect)menu._networkWaitingTimeText.Transform).Pivot = new Vector2(1f, 0f);
        menu._separation = MenuKit.Text("Separation", rect, "•", 30, new Vector2(0.5f, 0f), new Vector2(60f, 44f), new Vector2(0f, 12f), MenuKit.SOFT).Object;
        ((UiRect)menu._separation.Transform).Pivot = new Vector2(0.5f, 0f);
        menu._networkAverageWaitingTimeText = MenuKit.Text("Average", rect, AVERAGE_PATTERN, 30, new Vector2(0.5f, 0f), new Vector2(480f, 44f), new Vector2(30f, 12f), MenuKit.SOFT, bold: true, align: TextAlign.Left);
        ((UiRect)menu._networkAverageWaitingTimeText.Transform).Pivot = new Vector2(0f, 0f);
    }
}
