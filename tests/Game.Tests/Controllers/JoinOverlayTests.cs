/*
 * Checks which players the join card lists when more phones have joined than it has rows, and how
 * a nickname is fitted to its row. The first test drives an overlay through hub connections and
 * reads the rows back from the scene with Rows; the second calls FitNickname directly.
 */
using Plinth;
using Plinth.UI;
using Vantora.GameView;

namespace GameTests.Controllers;

public sealed class JoinOverlayTests
{
    [Fact]
    public void A_full_party_with_phones_away_stays_on_the_card_and_sums_up_the_away_ones()
    {
        using var s = new ControllerScene(() => SceneObject.Create("Overlay").AddComponent<JoinOverlay>());
        s.Connect(Enumerable.Range(1, 8).Select(i => (i, "P" + i)).ToArray());
        s.Hub.Disconnect(1);
        s.Hub.Disconnect(2);
        s.Connect((9, "WWWWWWWWWWWWWWWW"), (10, "Jo"));
        s.Host.RunFrames(2);
        // Ten phones have joined and eight are connected, so players 3 to 10 fill the rows and the
        // away 1 and 2 get none.
        Assert.Equal(Enumerable.Range(3, 8).Select(i => "Player " + i), Rows().Select(r => r.Object.Name));

        s.Hub.Disconnect(3);
        s.Host.RunFrames(2);
        // With 3 gone too, seven are connected; the freed row sums up the away 1, 2 and 3, hence
        // "+3 away".
        Assert.Equal(Enumerable.Range(4, 7).Select(i => "Player " + i).Append("More away"), Rows().Select(r => r.Object.Name));
        Assert.Equal("+3 away", Rows()[^1].Object.GetComponentsInChildren<UiText>().Single().Text);

        var list = (UiRect)Rows()[0].Parent!;
        var card = (UiRect)list.Parent!;
        float listBottom = list.LocalPosition.Y + list.Rect.Y;
        Assert.InRange(listBottom, card.Rect.Y, 0f);
        foreach (var row in Rows()) Assert.InRange(row.LocalPosition.Y + row.Rect.Y, list.Rect.Y - 0.01f, 0f);
    }

    // nickname -> whether it is shown whole at the row's own size
    [Theory]
    [InlineData("Ada", true)]
    [InlineData("Benedikt Longna", true)]
    [InlineData("WWWWWWWWWWWWWWWW", false)]
    public void Long_nicknames_shrink_or_are_cut_to_stay_clear_of_the_number(string nickname, bool fullSize)
    {
        var (fontSize, text) = JoinOverlay.FitNickname(nickname, JoinOverlay.NAME_WIDTH);
        Assert.Equal(fullSize, fontSize == 30);
        Assert.InRange(fontSize, JoinOverlay.MIN_READABLE_FONT, 30);
        Assert.True(text == nickname || text.EndsWith('\u2026'));
        // A width of 10,000 forces no cut, so the name returns unchanged; doubled and squeezed
        // into 60, even "AdaAda" has to end in an ellipsis.
        Assert.Equal(nickname, JoinOverlay.FitNickname(nickname, 10_000f).Text);
        Assert.EndsWith("\u2026", JoinOverlay.FitNickname(nickname + nickname, 60f).Text);
    }

    private static UiRect[] Rows()
    {
        var list = Scene.FindObjectsOfType<UiRect>().Single(r => r.Object.Name == "Players");
        return Enumerable.Range(0, list.ChildCount).Select(i => (UiRect)list.GetChild(i)).Where(r => !r.Object.IsDestroyed).ToArray();
    }
}
