namespace Kelm.Battle;

public sealed partial class GridScene
{
    /// <summary>A rectangle of cells: its first cell and how many further columns and rows it has.</summary>
    public readonly record struct GridCoord(byte x, byte y, byte width, byte height)
    {
        public override string ToString() => $"({x},{y},{width},{height})";
    }

    /// <summary>One cell. Its nodes are kept by the grid.</summary>
    public sealed class Grid(int index, int col, int row)
    {
        /// <summary>The cell's place in the grid, row by row.</summary>
        internal int Index => index;

        public FPVector2 LeftBottom => Corner(col, row);
        public FPVector2 LeftTop => Corner(col, row + 1);
        public FPVector2 RightBottom => Corner(col + 1, row);
        public FPVector2 RightTop => Corner(col + 1, row + 1);

        private static FPVector2 Corner(int col, int row) => new(col * CellSize, row * CellSize);
    }

    /// <summary>
    /// A node's entry in a cell: its entity and tags, read by every query, its id, and its rectangle's first column and
    /// row and whether it runs on into the next row, which tell a query whether an earlier cell has reported it.
    /// </summary>
    private readonly record struct Entry(Entity Entity, int Id, Tags Tags, byte Column, byte Row, bool RunsOn);

    /// <summary>What a node is, and which sides' sights may spot it; a query reports the entries that share a tag with it.</summary>
    [Flags]
    internal enum Tags : byte
    {
        None = 0,
        Body = 1,
        Grass = 2,

        /// <summary>The first of a bit for each side, from the first team on: a sight of that side may spot the body.</summary>
        SpottedByFirstSide = 4,
    }

    /// <summary>Walks a rectangle column by column. Columns past the last one run on into the next row.</summary>
    private struct Cells(GridScene scene, GridCoord coord)
    {
        private int mColumn;
        private int mRow = -1;

        public readonly Grid Current => scene.mGrids[Index];

        public readonly int Index => (coord.y + mRow) * scene.mCol + coord.x + mColumn;

        public readonly Cells GetEnumerator() => this;

        public bool MoveNext()
        {
            do
            {
                if (++mRow > coord.height)
                {
                    (mColumn, mRow) = (mColumn + 1, 0);
                }
            } while (mColumn <= coord.width && Index >= scene.mGrids.Length);
            return mColumn <= coord.width;
        }
    }
}
