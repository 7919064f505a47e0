using System.Numerics;

namespace Kelm.Battle;

/// <summary>
/// Lists the entities that may lie under a shape. The order of every result follows the entities' movement history and
/// the moments at which moved nodes were re-placed, so those moments must be the same on every client.
/// </summary>
public sealed partial class GridScene
{
    private const int CellSize = 2;

    /// <summary>The sides up to this one have a tag of their own for what their sights may spot.</summary>
    private const FactionType SpottingSides = FactionType.Max;

    private readonly List<Node?> mDirtyNodes = new(50);
    private readonly List<Grid> mTempGrid = new(10);

    // The walks' list. A walk whose result is kept hands it to its slot and takes the slot's last one in its place.
    private List<Entity> mTempGridEntities = new(20);
    private Grid[] mGrids = [];

    // Each cell's nodes, in the order in which they came, and how many there are, kept apart from the cells in arrays
    // of their own: a query reads each node's entity and kind from its cell's array without a visit to the node.
    private Entry[][] mEntries = [];
    private int[] mNodeCounts = [];

    // Which cells hold a node: each column's rows as a run of bits, so that a query passes over the empty cells of a
    // column, most of a large box, without reading them.
    private ulong[] mOccupied = [];
    private int mRowWords;
    private int mRows;

    /// <summary>The attached nodes, and the last query that reported each, by the node's id.</summary>
    private Node?[] mNodes = [];
    private int[] mInvokeIndices = [];
    private readonly Stack<int> mFreeIds = new();
    private int mNextId;
    private int mCol;
    private int mInvokeIndexCounter;

    public void Init(byte sceneWidth, byte sceneHeight)
    {
        (mNodes, mInvokeIndices, mNextId, mInvokeIndexCounter) = ([], [], 0, 0);
        mFreeIds.Clear();
        mCol = sceneWidth / CellSize + 1;
        mRows = sceneHeight / CellSize + 1;
        mRowWords = (mRows + 63) / 64;
        mGrids = new Grid[mCol * mRows];
        mEntries = new Entry[mGrids.Length][];
        mNodeCounts = new int[mGrids.Length];
        mOccupied = new ulong[mCol * mRowWords];
        ForgetResults(mCol, mRows);
        for (var i = 0; i < mGrids.Length; i++)
        {
            mGrids[i] = new Grid(i, i % mCol, i / mCol);
            mEntries[i] = [];
        }
    }

    public void Release()
    {
        mGrids = [];
        mEntries = [];
        mNodeCounts = [];
        mOccupied = [];
        ForgetResults(0, 0);
        (mNodes, mInvokeIndices) = ([], []);
        mFreeIds.Clear();
        mNextId = 0;
        mDirtyNodes.Clear();
    }

    /// <summary>The cells that cover a box, and perhaps one column or row more.</summary>
    public static GridCoord GetGridCord(FPVector2 min, FPVector2 max)
    {
        min = FPVector2.Max(min, FPVector2.Zero);
        max = FPVector2.Max(max, FPVector2.Zero);
        return new GridCoord(
            (byte)(int)(min.X / CellSize),
            (byte)(int)(min.Y / CellSize),
            (byte)FPMath.CeilToInt((max.X - min.X) / CellSize),
            (byte)FPMath.CeilToInt((max.Y - min.Y) / CellSize)
        );
    }

    public void UpdateDirtyNodes()
    {
        foreach (var node in mDirtyNodes)
        {
            node?.Update();
        }

        mDirtyNodes.Clear();
    }

    /// <summary>The rectangle's cells, column by column. The list is shared: it lasts until the next query.</summary>
    public List<Grid> GetAllGrids(GridCoord coord, bool ignoreNodeCount)
    {
        UpdateDirtyNodes();
        mTempGrid.Clear();
        for (var cells = new Cells(this, coord); cells.MoveNext(); )
        {
            if (ignoreNodeCount || mNodeCounts[cells.Index] > 0)
            {
                mTempGrid.Add(cells.Current);
            }
        }
        return mTempGrid;
    }

    /// <summary>Visits the rectangle's cells, empty ones too. The visitor may query the grid.</summary>
    public void ForeachCord(GridCoord coord, Action<Grid> visit)
    {
        UpdateDirtyNodes();
        foreach (var grid in new Cells(this, coord))
        {
            visit(grid);
        }
    }

    /// <summary>Visits each entity under the group's bounding box, once. The visitor must not query the grid.</summary>
    public void VisitAllGridEntity(ShapeGroup group, Action<Entity> visit) => GetAllGridsEntity(group).ForEach(visit);

    /// <summary>
    /// Each entity under the group's bounding box, once. The list is the grid's, perhaps a kept result: it lasts until
    /// the next query, and must not be changed.
    /// </summary>
    public List<Entity> GetAllGridsEntity(ShapeGroup group) => GetAllGridsEntity(group, GridNodes.All);

    /// <summary>
    /// Each entity of the kind asked for under the group's bounding box, once, in the order in which the whole query
    /// would report them. The list is the grid's, perhaps a kept result: it lasts until the next query, and must not be
    /// changed.
    /// </summary>
    public List<Entity> GetAllGridsEntity(ShapeGroup group, GridNodes kinds) =>
        GetAllGridsEntity(ShapeUtil.GetGridCoord(group), kinds, byStamps: false);

    /// <summary>Whether <see cref="GetSpottable(ShapeGroup, FactionType)"/> can answer for the side.</summary>
    public static bool TellsSpotting(FactionType viewer) => viewer is >= FactionType.Team1 and <= SpottingSides;

    /// <summary>
    /// The bodies under the group's bounding box that a sight of the side may spot by their kind and side (see
    /// <see cref="TargetSearcher.MaySpot"/>), each once, in the order in which the whole query would report them. The
    /// list is the grid's, perhaps a kept result: it lasts until the next query, and must not be changed.
    /// </summary>
    public List<Entity> GetSpottable(ShapeGroup group, FactionType viewer) =>
        GetSpottable(ShapeUtil.GetGridCoord(group), viewer, byStamps: false);

    internal List<Entity> GetSpottable(GridCoord coord, FactionType viewer, bool byStamps) =>
        TellsSpotting(viewer)
            ? Query(coord, SpottedBy(viewer), byStamps)
            : throw new ArgumentOutOfRangeException(nameof(viewer), viewer, "No side of the grid's.");

    /// <summary>
    /// The rectangle's entities of the kinds asked for, each once, at the first of its cells that the walk reaches.
    /// Most entries of a cell belong to nodes that lie over several cells, and most of those were reported from an
    /// earlier one: where neither the walk nor the node's rectangle runs on into the next row, a node's first cell in
    /// the walk is its first column and row inside the rectangle, which its entry tells without a look at the node's
    /// stamp. <paramref name="byStamps"/> asks the stamps for every node, as a walk that runs on does, and neither takes
    /// nor keeps a result.
    /// </summary>
    internal List<Entity> GetAllGridsEntity(GridCoord coord, GridNodes kinds, bool byStamps) =>
        Query(
            coord,
            kinds switch
            {
                GridNodes.Bodies => Tags.Body,
                GridNodes.Grass => Tags.Grass,
                _ => Tags.Body | Tags.Grass,
            },
            byStamps
        );

    /// <summary>The entries that share a tag with <paramref name="wanted"/>.</summary>
    private List<Entity> Query(GridCoord coord, Tags wanted, bool byStamps)
    {
        UpdateDirtyNodes();
        mTempGridEntities.Clear();
        mInvokeIndexCounter++;
        byStamps |= RunsOn(coord);

        if (byStamps)
        {
            // The cells in the order of the walk, read straight from the counts.
            for (var column = 0; column <= coord.width; column++)
            {
                for (var row = 0; row <= coord.height; row++)
                {
                    var index = (coord.y + row) * mCol + coord.x + column;
                    if (index >= mNodeCounts.Length)
                    {
                        break;
                    }

                    if (mNodeCounts[index] > 0)
                    {
                        AddEntities(index, wanted);
                    }
                }
            }
            return mTempGridEntities;
        }

        if (TakeKeptResult(coord, wanted) is { } kept)
        {
            return kept;
        }

        // Column by column, each column's occupied cells from the bottom row up: the walk's order, less its empty cells.
        var (firstRow, lastRow) = ((int)coord.y, Math.Min(coord.y + coord.height, mRows - 1));
        for (var x = coord.x; x <= coord.x + coord.width; x++)
        {
            var column = x == coord.x ? -1 : x;
            for (var word = firstRow >> 6; word <= lastRow >> 6; word++)
            {
                var bits = mOccupied[x * mRowWords + word] & RowMask(word, firstRow, lastRow);
                for (; bits != 0; bits &= bits - 1)
                {
                    var row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                    AddFirstEntities(row * mCol + x, wanted, column, row == firstRow ? -1 : row);
                }
            }
        }

        return KeepResult(coord, wanted);
    }

    /// <summary>The bits of a column's word that stand for the rows from the first to the last.</summary>
    private static ulong RowMask(int word, int firstRow, int lastRow)
    {
        var low = Math.Max(firstRow - (word << 6), 0);
        var high = Math.Min(lastRow - (word << 6), 63);
        return (ulong.MaxValue << low) & (ulong.MaxValue >> (63 - high));
    }

    /// <summary>Each entity in the cells, once. The list is shared: it lasts until the next query.</summary>
    public List<Entity> GetAllGridsEntity(List<Grid> grids)
    {
        UpdateDirtyNodes();
        mTempGridEntities.Clear();
        mInvokeIndexCounter++;
        foreach (var grid in grids)
        {
            AddEntities(grid.Index, Tags.Body | Tags.Grass);
        }

        return mTempGridEntities;
    }

    public override string ToString() =>
        string.Concat(
            mEntries.SelectMany(
                (entries, index) =>
                    entries.Take(mNodeCounts[index]).Select(entry => $"grid:{index} name{entry.Entity.Name}\r\n")
            )
        );

    private void AddEntities(int cell, Tags wanted)
    {
        foreach (ref readonly var entry in mEntries[cell].AsSpan(0, mNodeCounts[cell]))
        {
            if ((entry.Tags & wanted) != 0)
            {
                AddOnce(in entry);
            }
        }
    }

    /// <summary>
    /// Adds the entries that begin their node's share of the walk in this cell: at the walk's first column (-1) or the
    /// node's own, and at its first row (-1) or the node's own. A node that runs on into the next row asks its stamp.
    /// </summary>
    private void AddFirstEntities(int cell, Tags wanted, int column, int row)
    {
        foreach (ref readonly var entry in mEntries[cell].AsSpan(0, mNodeCounts[cell]))
        {
            if ((entry.Tags & wanted) == 0)
            {
                continue;
            }

            if (entry.RunsOn)
            {
                AddOnce(in entry);
            }
            else if ((column < 0 || entry.Column == column) && (row < 0 || entry.Row == row))
            {
                mTempGridEntities.Add(entry.Entity);
            }
        }
    }

    private void AddOnce(in Entry entry)
    {
        if (mInvokeIndices[entry.Id] != mInvokeIndexCounter)
        {
            mInvokeIndices[entry.Id] = mInvokeIndexCounter;
            mTempGridEntities.Add(entry.Entity);
        }
    }

    /// <summary>Whether the rectangle reaches past the last column, where its cells run on into the next row.</summary>
    private bool RunsOn(GridCoord coord) => coord.x + coord.width >= mCol;

    private static Tags SpottedBy(FactionType viewer) => (Tags)((int)Tags.SpottedByFirstSide << (int)viewer);

    private int TakeId(Node node)
    {
        if (!mFreeIds.TryPop(out var id))
        {
            id = mNextId++;
            if (id == mNodes.Length)
            {
                Array.Resize(ref mNodes, Math.Max(64, id * 2));
                Array.Resize(ref mInvokeIndices, mNodes.Length);
            }
        }
        (mNodes[id], mInvokeIndices[id]) = (node, -1);
        return id;
    }

    /// <summary>Whether the node is attached here: one left over from before the grid was released is not.</summary>
    private bool Holds(Node node) => (uint)node.Id < (uint)mNextId && mNodes[node.Id] == node;

    private void FreeId(Node node)
    {
        mNodes[node.Id] = null;
        mFreeIds.Push(node.Id);
    }

    private void AddNode(GridCoord coord, Node node)
    {
        var entry = new Entry(node.Entity, node.Id, node.Tags, coord.x, coord.y, RunsOn(coord));
        for (var cells = new Cells(this, coord); cells.MoveNext(); )
        {
            ref var entries = ref mEntries[cells.Index];
            ref var count = ref mNodeCounts[cells.Index];
            if (count == entries.Length)
            {
                Array.Resize(ref entries, Math.Max(4, count * 2));
            }
            entries[count++] = entry;
            mOccupied[OccupiedWord(cells.Index)] |= OccupiedBit(cells.Index);
            ChangeBandOf(cells.Index);
        }
    }

    /// <summary>Takes the node's first entry out of each cell, and keeps the order of the others.</summary>
    private void RemoveNode(GridCoord coord, Node node)
    {
        for (var cells = new Cells(this, coord); cells.MoveNext(); )
        {
            var entries = mEntries[cells.Index];
            ref var count = ref mNodeCounts[cells.Index];
            for (var i = 0; i < count; i++)
            {
                if (entries[i].Id != node.Id)
                {
                    continue;
                }

                Array.Copy(entries, i + 1, entries, i, --count - i);
                entries[count] = default;
                ChangeBandOf(cells.Index);
                if (count == 0)
                {
                    mOccupied[OccupiedWord(cells.Index)] &= ~OccupiedBit(cells.Index);
                }
                break;
            }
        }
    }

    /// <summary>Gives the node's entries its tags, each in its place, and ends the results kept for their cells.</summary>
    private void RetagNode(GridCoord coord, Node node)
    {
        for (var cells = new Cells(this, coord); cells.MoveNext(); )
        {
            var entries = mEntries[cells.Index].AsSpan(0, mNodeCounts[cells.Index]);
            for (var i = 0; i < entries.Length; i++)
            {
                if (entries[i].Id == node.Id)
                {
                    entries[i] = entries[i] with { Tags = node.Tags };
                    ChangeBandOf(cells.Index);
                    break;
                }
            }
        }
    }

    private int OccupiedWord(int cell) => cell % mCol * mRowWords + (cell / mCol >> 6);

    private ulong OccupiedBit(int cell) => 1UL << (cell / mCol & 63);

    private void RemoveDirtyNode(Node node)
    {
        var index = mDirtyNodes.IndexOf(node);
        if (index >= 0)
        {
            mDirtyNodes[index] = null;
        }
    }
}
