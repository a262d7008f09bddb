namespace Blockhold.Engine.Ui;

/// <summary>What fixes a grid's number of columns or rows.</summary>
public enum GridConstraint
{
    /// <summary>As many cells across as fit in the grid's rectangle.</summary>
    Flexible,

    /// <summary>Exactly <see cref="UiGridLayout.ConstraintCount"/> columns.</summary>
    FixedColumnCount,

    /// <summary>Exactly <see cref="UiGridLayout.ConstraintCount"/> rows.</summary>
    FixedRowCount,
}
