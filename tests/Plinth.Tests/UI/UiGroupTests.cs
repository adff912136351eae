/*
 * Checks how group alpha fades a branch of the UI tree and which images reach the draw list, in
 * which order. Each test builds a tree with Node, runs one UiSystem.Update and reads the result
 * from UiSystem.DrawItems. The constructor boots a headless host for each test; Dispose takes the
 * host down before the clean run it was started in.
 */
using Plinth;
using Plinth.UI;

namespace PlinthTests.UI;

public sealed class UiGroupTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();

    public UiGroupTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    private static SceneObject Node(string name, Transform parent, float? alpha = null)
    {
        var o = SceneObject.Create(name, parent, ui: true);
        o.AddComponent<UiImage>();
        if (alpha is { } a) o.AddComponent<UiGroup>().Alpha = a;
        return o;
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree()
    {
        var canvas = SceneObject.Create("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var screen = Node("Screen", canvas.Transform, 0.5f);
        var card = Node("Card", screen.Transform, 0.5f);
        var label = Node("Label", card.Transform);
        var off = Node("Off", screen.Transform, 0.2f);
        // A disabled group must not count: "Off" shows its parent's 0.5, where 0.5 × 0.2 would
        // give 0.1.
        off.GetComponent<UiGroup>()!.Enabled = false;

        UiSystem.Update(1920, 1080);
        var alpha = UiSystem.DrawItems.ToDictionary(i => i.Source.Object.Name, i => i.Alpha);

        Assert.Equal(0.5f, alpha["Screen"]);
        Assert.Equal(0.25f, alpha["Card"]);
        Assert.Equal(0.25f, alpha["Label"]);
        Assert.Equal(0.5f, alpha["Off"]);
        Assert.Equal(0.25f, UiGroup.AlphaOf(label));
    }

    [Fact]
    public void A_faded_out_or_inactive_branch_is_not_drawn_and_canvases_draw_by_sort_order()
    {
        var front = SceneObject.Create("Front", ui: true);
        front.AddComponent<Canvas>().SortOrder = 5;
        Node("FrontImage", front.Transform);
        var back = SceneObject.Create("Back", ui: true);
        back.AddComponent<Canvas>().SortOrder = -1;
        var panel = Node("Panel", back.Transform);
        Node("PanelChild", panel.Transform);
        // Alpha 0 takes the whole branch out, so "HiddenChild" is missing too although it has no
        // group of its own.
        var hidden = Node("Hidden", back.Transform, 0f);
        Node("HiddenChild", hidden.Transform);
        Node("Inactive", back.Transform).SetActive(false);

        UiSystem.Update(1920, 1080);

        // Back (−1) comes before Front (5) although Front was created first; within a canvas a
        // parent precedes its child.
        Assert.Equal(["Panel", "PanelChild", "FrontImage"], UiSystem.DrawItems.Select(i => i.Source.Object.Name));
    }
}
