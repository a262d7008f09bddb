using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// Places the active children of its object in cells of <see cref="CellSize"/>, in sibling order, starting at
/// <see cref="StartCorner"/>. A placed child is anchored at the grid's upper left and sized to the cell; its own
/// scale and turn stay its own. Children are placed again each layout, so a child added or moved takes the
/// next free cell.
/// </summary>
public sealed class UiGridLayout : Component
{
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public UiPadding Padding { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The number of columns or rows that <see cref="Constraint"/> fixes (at least 1).</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows the latest placement used.</summary>
    public (int columns, int rows) LastGridSize { get; private set; }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
    }

    /// <summary>Places the children now (the UI does it every layout); useful before asking a child where it is.</summary>
    public void Arrange()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        rt.EnsureLayout();
        Arrange(rt);
    }

    internal void Arrange(RectTransform rt)
    {
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Placeable(t.GetChild(i)) is not null) n++;
        }
        var size = rt.Size;
        var pad = Padding;
        var cell = CellSize;
        var gap = Spacing;
        int count = Math.Max(1, ConstraintCount);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = count;
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                cols = Fit(size.X - pad.Left - pad.Right, cell.X, gap.X);
                rows = Fit(size.Y - pad.Top - pad.Bottom, cell.Y, gap.Y);
                if (StartAxis == GridAxis.Horizontal) rows = Math.Max(1, (n + cols - 1) / cols);
                else cols = Math.Max(1, (n + rows - 1) / rows);
                break;
        }
        LastGridSize = (cols, rows);
        // the cells actually used along each axis, so a right or bottom start hugs the filled part
        int usedCols = StartAxis == GridAxis.Horizontal ? Math.Min(cols, Math.Max(n, 1)) : cols;
        int usedRows = StartAxis == GridAxis.Vertical ? Math.Min(rows, Math.Max(n, 1)) : rows;
        bool fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        var topLeftAnchor = new Vector2(0, 1);

        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = Placeable(t.GetChild(i));
            if (child is null) continue;
            int col, row;
            if (StartAxis == GridAxis.Horizontal) { col = k % cols; row = k / cols; }
            else { row = k % rows; col = k / rows; }
            if (fromRight) col = usedCols - 1 - col;
            if (fromBottom) row = usedRows - 1 - row;
            float x = pad.Left + col * (cell.X + gap.X);
            float y = pad.Top + row * (cell.Y + gap.Y);
            child.AnchorMin = topLeftAnchor;
            child.AnchorMax = topLeftAnchor;
            child.SizeDelta = cell;
            var p = child.Pivot;
            child.AnchoredPosition = new Vector2(x + p.X * cell.X, -(y + (1 - p.Y) * cell.Y));
            k++;
        }
    }

    private static int Fit(float room, float cell, float gap)
    {
        if (cell + gap <= 0) return 1;
        return Math.Max(1, (int)MathF.Floor((room + gap + 0.001f) / (cell + gap)));
    }

    private static RectTransform? Placeable(Transform child)
    {
        if (!child.SceneObject.ActiveInHierarchy) return null;
        var rt = child.SceneObject.GetComponent<RectTransform>();
        return rt is not null && rt.Enabled ? rt : null;
    }
}
