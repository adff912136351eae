/*
 * Checks the arithmetic of column, row and grid layouts, then the same grid on real scene objects.
 * The first three tests call UiLayout.Arrange directly and compare offsets measured from the
 * container's top-left corner with y growing downwards. The last one goes through UiSystem.Update
 * and reads positions in the grid's own space, where y grows upwards. Alignment vectors also count
 * upwards, so (0, 1) means top-left.
 */
using System.Numerics;
using Plinth;
using Plinth.UI;

namespace PlinthTests.UI;

public sealed class UiLayoutTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();

    public UiLayoutTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    private static readonly Vector2 s_topLeft = new(0f, 1f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    [Fact]
    public void A_column_stacks_children_top_down_and_aligns_them_across()
    {
        Vector2[] sizes = [new(100, 20), new(60, 40), new(80, 10)];

        // Each offset adds the heights and gaps before it: 20 + 5 = 25, then 25 + 40 + 5 = 70.
        var left = UiLayout.Arrange(LayoutKind.Vertical, new Vector2(300, 200), sizes, default, new Vector2(0, 5), 0, s_topLeft);
        Assert.Equal([new(0, 0), new(0, 25), new(0, 70)], left);

        var centred = UiLayout.Arrange(LayoutKind.Vertical, new Vector2(300, 200), sizes, default, new Vector2(0, 5), 0, s_centre);
        // Block 100 × 80, centred: starts at (100, 60); narrower children centred in it.
        Assert.Equal([new(100, 60), new(120, 85), new(110, 130)], centred);
    }

    [Fact]
    public void A_row_places_children_left_to_right()
    {
        Vector2[] sizes = [new(100, 20), new(60, 40)];

        // The block is 100 + 10 + 60 = 170 wide and as tall as its tallest child, 40. The 20-unit
        // child starts 20 lower than the block, at y 80.
        var row = UiLayout.Arrange(LayoutKind.Horizontal, new Vector2(300, 100), sizes, default, new Vector2(10, 0), 0, new Vector2(1f, 0f));

        // Block 170 × 40 at the bottom-right: starts at (130, 60); the shorter child sits on the block's bottom.
        Assert.Equal([new(130, 80), new(240, 60)], row);
    }

    [Theory]
    [InlineData(3, 0, 0f, 0f, 110f, 0f, 220f, 0f, 0f, 110f)]
    [InlineData(2, 0, 0f, 0f, 110f, 0f, 0f, 110f, 110f, 110f)]
    [InlineData(0, 0, 0f, 0f, 110f, 0f, 220f, 0f, 0f, 110f)]
    [InlineData(4, 1, -40f, 55f, 70f, 55f, 180f, 55f, 290f, 55f)]
    public void A_grid_fills_rows_of_cells(int columns, int centred, float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        var sizes = new Vector2[4];
        // Four columns (430 wide) overflow a 350-wide grid evenly on both sides when centred.
        // 350 wide fits three 100-unit cells with 10 between them when the column count is left open.
        var cells = UiLayout.Arrange(LayoutKind.Grid, new Vector2(350, 210), sizes, new Vector2(100, 100), new Vector2(10, 10), columns, centred == 1 ? s_centre : s_topLeft);

        // With four centred columns, x starts at (350 − 430) / 2 = −40 and the single row at (210
        // − 100) / 2 = 55.
        Assert.Equal([new(x0, y0), new(x1, y1), new(x2, y2), new(x3, y3)], cells);
    }

    [Fact]
    public void A_layout_places_only_active_children_and_gives_grid_cells_their_size()
    {
        var canvas = SceneObject.Create("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var gridObj = SceneObject.Create("Grid", canvas.Transform, ui: true);
        var grid = (UiRect)gridObj.Transform;
        grid.SizeDelta = new Vector2(400, 400);
        var layout = gridObj.AddComponent<UiLayout>();
        layout.Kind = LayoutKind.Grid;
        layout.CellSize = new Vector2(100, 50);
        layout.Columns = 2;
        var cards = Enumerable.Range(0, 4).Select(i => (UiRect)SceneObject.Create($"Card{i}", grid, ui: true).Transform).ToArray();
        // The inactive card leaves no hole: card 2 takes the second cell and card 3 opens the
        // second row.
        cards[1].Object.SetActive(false);

        UiSystem.Update(1920, 1080);

        // Grid rectangle spans −200..200; cell (col, row) has its centre at (−150 + 100·col, 175 − 50·row).
        Assert.Equal(new Vector3(-150, 175, 0), cards[0].LocalPosition);
        Assert.Equal(new Vector3(-50, 175, 0), cards[2].LocalPosition);
        Assert.Equal(new Vector3(-150, 125, 0), cards[3].LocalPosition);
        Assert.Equal(new Vector2(100, 50), cards[3].Size);
        // The card left out of the layout keeps its 100 × 100 instead of the 100 × 50 cell size.
        Assert.Equal(new Vector2(100, 100), cards[1].Size);
    }
}
