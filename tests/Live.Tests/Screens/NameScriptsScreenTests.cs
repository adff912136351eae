using Plinth;
using Vantora.GameLogic;
using Vantora.GameScene;
using Vantora.GameView;
using GameTests.Executable;

namespace GameTests.Screens;

/// <summary>Players' names in every script on their cards in the menu, captured in a window.</summary>
[Collection(InProcessCollection.NAME)]
public class NameScriptsScreenTests
{
    internal static readonly string[] Names = ["ليلى", "שלום", "नमस्ते", "สวัสดี", "안녕하세요", "小明", "Zoë q\u0303", "🦊👨\u200D👩\u200D👧\u200D👦"];

    [DisplayFact]
    public void Names_in_every_script_are_drawn_on_the_cards()
    {
        var rightColumnX = 0;
        var shot = ScreenCapture.Run("menu-name-scripts.png", 90, frame =>
        {
            var layout = Scene.FindFirst<MenuLayout>()!;
            rightColumnX = (int)(1920f + layout._rightColumn!.AnchoredPosition.X - MenuLayout.COLUMN_WIDTH);
            if (frame != 0) return;
            var model = HalvaneCtrl.Model!;
            foreach (var p in HalvaneCtrl.CreateTestPlayers().Skip(model.Players.Count)) model.AddPlayer(p);
            for (int i = 0; i < model.Players.Count; i++) model.Players[i].Nickname = Names[i];
        });
        // White letters on each card's name line; the emoji card's family is drawn in its own colours (skin, hair).
        for (var i = 0; i < Names.Length - 1; i++)
        {
            var x = (i < 4 ? 40 : rightColumnX) + 100;
            var y = 150 + (i % 4) * 116;
            var letters = ScreenCapture.Share(shot, x, y, 260, 55, p => p.R > 215 && p.G > 215 && p.B > 215);
            Assert.True(letters > 0.02, $"no name drawn on the card of \"{Names[i]}\" at ({x}, {y}): {letters:P1}");
        }
        var emoji = ScreenCapture.Share(shot, rightColumnX + 100, 150 + 3 * 116, 260, 55, p => p.R > 180 && p.B < 110 && p.R - p.B > 90);
        Assert.True(emoji > 0.003, $"the emoji name is not in colour: {emoji:P2}");
    }
}
