namespace Kelm.Engine;

/// <summary>Puts its children into equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private const float Tolerance = 0.001f;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>The cells in a row; 0 takes as many as fit.</summary>
    public int Columns { get; set; }

    /// <summary>Centres a last row that is not full under the rows above it.</summary>
    public bool CentersLastRow { get; set; }

    public override float GetPreferredSize(Axis axis) => LengthOf(axis, CollectChildren().Count) + PaddingAlong(axis);

    internal override bool Controls(Axis axis) => true;

    internal override void Arrange(Axis axis)
    {
        var children = CollectChildren();
        var columns = CountColumns();
        var start = StartOf(axis, LengthOf(axis, children.Count));
        for (var i = 0; i < children.Count; i++)
        {
            var cell = axis == Axis.Horizontal ? i % columns : i / columns;
            var emptyCells = Math.Max(0, (i / columns + 1) * columns - children.Count);
            var indent = CentersLastRow && axis == Axis.Horizontal ? emptyCells / 2f : 0;
            children[i].Place(axis, start + (cell + indent) * Pitch(axis), CellSize.Along(axis));
        }
    }

    private float Pitch(Axis axis) => CellSize.Along(axis) + Spacing.Along(axis);

    private int CountColumns() =>
        Columns > 0
            ? Columns
            : Math.Clamp(
                (int)((InnerSize(Axis.Horizontal) + Spacing.X) / Pitch(Axis.Horizontal) + Tolerance),
                1,
                short.MaxValue
            );

    // A short first row keeps the width of a full one, so that items do not move as the grid fills.
    private float LengthOf(Axis axis, int childCount)
    {
        var columns = CountColumns();
        var cells = axis == Axis.Horizontal ? columns : (childCount + columns - 1) / columns;
        return Math.Max(cells * Pitch(axis) - Spacing.Along(axis), 0);
    }
}
