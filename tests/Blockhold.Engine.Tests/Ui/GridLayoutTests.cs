/*
 * Checks where a grid puts its children by comparing their screen rectangles after a frame with
 * cells worked out by hand. Each test builds its own fixture at 1920 × 1080, where one reference
 * pixel is one window pixel, and pins the grid to the window's top left corner, so cell
 * coordinates need no offset. Layout is read after a frame has been stepped, since that is when
 * the grid has placed its children.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tests.Ui;

public class GridLayoutTests
{
    // five children, cells 100 × 50 with 10 × 5 between, in a grid 330 wide: three fit across
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, 0, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, GridConstraint.Flexible, 0, "2,0 1,0 0,0 2,1 1,1")]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, 2, "0,2 1,2 0,1 1,1 0,0")]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.FixedRowCount, 2, "0,0 0,1 1,0 1,1 2,0")]
    public void Children_take_cells_in_sibling_order_from_the_start_corner(GridCorner corner, GridAxis axis, GridConstraint constraint, int count, string cells)
    {
        var ui = new UiFixture();
        var grid = UiFactory.CreateGrid(ui.Root, "grid", new Vector2(100, 50), new Vector2(10, 5));
        grid.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(330, 400));
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var children = new List<RectTransform>();
        for (int i = 0; i < 6; i++) children.Add(ui.Image($"cell {i}", Color.White, grid.Transform).RectTransform);
        // The third of six children is switched off and dropped from the expected list, so the
        // five left must close the gap: "cell 3" takes the third cell, not the fourth.
        children[2].SceneObject.SetActive(false);
        children.RemoveAt(2);
        ui.Frame();
        var expected = cells.Split(' ');
        for (int i = 0; i < children.Count; i++)
        {
            var cr = expected[i].Split(',');
            // A cell's step is its size plus the spacing, 100 + 10 across and 50 + 5 down. Cell
            // "2,1" therefore starts at (220, 55). With the upper right start corner the first
            // child is also expected at x = 220, so the block of cells keeps to the left edge and
            // leaves the spare 10 pixels on the right.
            var want = new RectF(int.Parse(cr[0]) * 110, int.Parse(cr[1]) * 55, 100, 50);
            UiFixture.Near(want, children[i].ScreenRect, $"active child {i} takes cell {expected[i]} (inactive children take none)");
        }
    }

    [Fact]
    public void A_placed_child_keeps_its_own_scale_and_a_new_child_takes_the_next_cell()
    {
        var ui = new UiFixture();
        var grid = UiFactory.CreateGrid(ui.Root, "grid", new Vector2(100, 100), Vector2.Zero);
        grid.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 400));
        ui.Image("first", Color.White, grid.Transform);
        ui.Frame();
        var second = ui.Image("second", Color.White).RectTransform;
        // The scale is set after the move, because moving to a new parent may rewrite it to keep
        // the size on screen.
        second.SetParent(grid.Transform);
        second.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        ui.Frame();
        // The second cell covers (100, 0) to (200, 100); 0.9 of that about its centre (150, 50)
        // leaves 5 pixels on each side.
        UiFixture.Near(new RectF(105, 5, 90, 90), second.ScreenRect, "the second cell, shrunk about the child's centre");
        Assert.Equal((2, 1), grid.LastGridSize);
    }
}
