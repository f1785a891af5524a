/*
 * Checks how grid and vertical layout groups place and size their children. A test builds a tree
 * on a UiTestKit canvas, sets the group's properties and steps the engine so that layout runs,
 * then compares positions and sizes with values worked out by hand. Grid supplies the group and
 * its cells, and FromTopLeft turns world corners into distances from the grid's top-left corner.
 * The column count is the exception: it is asked for directly, without a frame.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The cells get no size or position here; the group assigns both during the next step, so
    /// properties must be set before it. The grid sits at the canvas origin, which FromTopLeft
    /// relies on.
    /// </summary>
    private static (GridLayoutGroup grid, List<RectTransform> cells) Grid(Transform parent, float width, float height, int count)
    {
        var root = UiTestKit.Box(parent, "Grid", 0, 0, width, height);
        var grid = root.gameObject.AddComponent<GridLayoutGroup>();
        var cells = new List<RectTransform>();
        for (int i = 0; i < count; i++) cells.Add(UIFactory.CreateRect(root.transform, "Cell" + i));
        return (grid, cells);
    }

    /// <summary>Bottom-left corner of a cell seen from the grid's top-left corner (y measured downwards), in canvas units.</summary>
    private static Vector2 FromTopLeft(RectTransform cell, float gridHeight)
    {
        // Doubling turns world units into canvas units, and subtracting from the grid height flips
        // y. In a grid 900 high, a bottom edge at canvas y 770 becomes 130.
        var c = new Vector3[4];
        cell.GetWorldCorners(c);
        var p = new Vector2(c[0].X, c[0].Y) * 2f;
        return new Vector2(p.X, gridHeight - p.Y);
    }

    [Theory]
    // width, padding left/right, spacing, cell -> columns
    [InlineData(1000, 0, 0, 100, 10)]
    [InlineData(1000, 20, 20, 100, 8)]
    [InlineData(999, 0, 0, 100, 9)]
    [InlineData(50, 0, 0, 100, 1)]
    [InlineData(860, 30, 20, 180, 4)]
    public void Columns_follow_from_the_width(float width, int pad, float spacing, float cell, int expected)
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var (grid, _) = Grid(canvas.transform, width, 800, 3);
        grid.padding = new RectOffset(pad, pad, 0, 0);
        grid.spacing = new Vector2(spacing, spacing);
        grid.cellSize = new Vector2(cell, cell);
        // Columns are (width - padding + spacing) / (cell + spacing), rounded down but at least 1.
        // The second case gives (1000 - 40 + 20) / 120 = 8.17, so 8; a width of 50 gives 0.5, so
        // 1.
        Assert.Equal(expected, grid.ColumnsForWidth(width));
    }

    [Fact]
    public void Cells_fill_rows_from_the_upper_left_with_padding_and_spacing()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var (grid, cells) = Grid(canvas.transform, 700, 900, 5);
        grid.padding = new RectOffset(20, 20, 30, 0);
        grid.spacing = new Vector2(10, 15);
        grid.cellSize = new Vector2(200, 100);
        e.Step();
        // (700 - 40 + 10) / 210 -> 3 columns.
        Assert.Equal(new Vector2(20, 130), FromTopLeft(cells[0], 900));
        // The next column starts one cell and one gap further: 20 + 200 + 10 = 230.
        Assert.Equal(new Vector2(230, 130), FromTopLeft(cells[1], 900));
        Assert.Equal(new Vector2(440, 130), FromTopLeft(cells[2], 900));
        // The fourth cell wraps to the second row, whose bottom edge lies at 30 + 100 + 15 + 100 =
        // 245.
        Assert.Equal(new Vector2(20, 245), FromTopLeft(cells[3], 900));
        Assert.Equal(new Vector2(230, 245), FromTopLeft(cells[4], 900));
        Assert.Equal(200, cells[4].rect.width, 3);
        Assert.Equal(100, cells[4].rect.height, 3);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperRight, 400, 100)]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, 0, 200)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, 400, 200)]
    public void Start_corner_mirrors_the_order(GridLayoutGroup.Corner corner, float firstX, float firstBottom)
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var (grid, cells) = Grid(canvas.transform, 640, 600, 4);
        // Three 200-unit columns fill 600 of the 640. The spare 40 stays on the right whatever the
        // start corner, so a first cell on the right begins at 400 and not at 440.
        grid.cellSize = new Vector2(200, 100);
        grid.startCorner = corner;
        e.Step();
        // 3 columns, 2 rows: the first cell sits in the start corner of that block.
        Assert.Equal(new Vector2(firstX, firstBottom), FromTopLeft(cells[0], 600));
    }

    [Fact]
    public void Fixed_column_count_and_centred_block()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        var (grid, cells) = Grid(canvas.transform, 1000, 500, 4);
        grid.cellSize = new Vector2(100, 100);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Without this limit the width would hold ten columns and the four cells would share one
        // row.
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;
        e.Step();
        // Two columns of 100: the block is 200 wide, centred in 1000.
        Assert.Equal(new Vector2(400, 100), FromTopLeft(cells[0], 500));
        // The last cell is in the second column of the second row: 400 + 100 across, 2 * 100 down.
        Assert.Equal(new Vector2(500, 200), FromTopLeft(cells[3], 500));
        // The preferred height comes from the two rows, not from the 500 units the grid was given.
        Assert.Equal(200, LayoutUtility.GetPreferredHeight(grid.rectTransform), 3);
    }

    [Fact]
    public void Vertical_group_with_fitter_grows_with_its_children()
    {
        using var e = new TestEngine();
        var canvas = UiTestKit.Canvas();
        // The list starts with height 0, so the height measured below comes from the fitter.
        var root = UIFactory.CreateRect(canvas.transform, "List", new Vector2(0, 1), Vector2.Zero, new Vector2(600, 0));
        var group = root.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 8;
        group.childForceExpandHeight = false;
        root.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var item = UIFactory.CreateRect(root.transform, "Item" + i);
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        }
        e.Steps(2);
        Assert.Equal(20 + 3 * 100 + 2 * 8 + 20, root.rect.height, 3);
        var second = root.transform.GetChild(1).GetComponent<RectTransform>()!;
        // The items were given no width; they take the list's 600 less 10 of padding on either
        // side.
        Assert.Equal(580, second.rect.width, 3);
        var c = new Vector3[4];
        // Corner 1 is the top left one. World y grows upwards, so a distance from the top is
        // subtracted from the canvas height of 1920.
        second.GetWorldCorners(c);
        // Top of the second item: 20 + 100 + 8 below the top of the list (at the top of the canvas).
        Assert.Equal(1920 - 128, c[1].Y * 2f, 2);
    }
}
