namespace Kelm.Battle;

/// <summary>
/// Lists the entities that may lie under a shape. The order of every result follows the entities' movement history and
/// the moments at which moved nodes were re-placed, so those moments must be the same on every client.
/// </summary>
public sealed partial class GridScene
{
    private const int CellSize = 2;

    private readonly List<Node?> mDirtyNodes = new(50);
    private readonly List<Grid> mTempGrid = new(10);
    private readonly List<Entity> mTempGridEntities = new(20);
    private Grid[] mGrids = [];

    // Each cell's nodes, in the order in which they came, and how many there are, kept apart from the cells in arrays
    // of their own: a query reads each node's entity and kind from its cell's array without a visit to the node.
    private Entry[][] mEntries = [];
    private int[] mNodeCounts = [];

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
        mGrids = new Grid[mCol * (sceneHeight / CellSize + 1)];
        mEntries = new Entry[mGrids.Length][];
        mNodeCounts = new int[mGrids.Length];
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

    /// <summary>Each entity under the group's bounding box, once. The list is shared: it lasts until the next query.</summary>
    public List<Entity> GetAllGridsEntity(ShapeGroup group) => GetAllGridsEntity(group, GridNodes.All);

    /// <summary>
    /// Each entity of the kind asked for under the group's bounding box, once, in the order in which the whole query
    /// would report them. The list is shared: it lasts until the next query.
    /// </summary>
    public List<Entity> GetAllGridsEntity(ShapeGroup group, GridNodes kinds)
    {
        var coord = ShapeUtil.GetGridCoord(group);
        UpdateDirtyNodes();
        mTempGridEntities.Clear();
        mInvokeIndexCounter++;

        // The cells in the order of the walk, read straight from the counts: most of a large box is empty.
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
                    AddEntities(index, kinds);
                }
            }
        }
        return mTempGridEntities;
    }

    /// <summary>Each entity in the cells, once. The list is shared: it lasts until the next query.</summary>
    public List<Entity> GetAllGridsEntity(List<Grid> grids)
    {
        UpdateDirtyNodes();
        mTempGridEntities.Clear();
        mInvokeIndexCounter++;
        foreach (var grid in grids)
        {
            AddEntities(grid.Index, GridNodes.All);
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

    private void AddEntities(int cell, GridNodes kinds)
    {
        var skipped = kinds switch
        {
            GridNodes.Bodies => Kind.Grass,
            GridNodes.Grass => Kind.Body,
            _ => Kind.None,
        };
        var entries = mEntries[cell].AsSpan(0, mNodeCounts[cell]);
        foreach (ref readonly var entry in entries)
        {
            if (entry.Kind == skipped || mInvokeIndices[entry.Id] == mInvokeIndexCounter)
            {
                continue;
            }

            mInvokeIndices[entry.Id] = mInvokeIndexCounter;
            mTempGridEntities.Add(entry.Entity);
        }
    }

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
        var entry = new Entry(node.Entity, node.Id, node.IsGrass ? Kind.Grass : Kind.Body);
        for (var cells = new Cells(this, coord); cells.MoveNext(); )
        {
            ref var entries = ref mEntries[cells.Index];
            ref var count = ref mNodeCounts[cells.Index];
            if (count == entries.Length)
            {
                Array.Resize(ref entries, Math.Max(4, count * 2));
            }
            entries[count++] = entry;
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
                break;
            }
        }
    }

    private void RemoveDirtyNode(Node node)
    {
        var index = mDirtyNodes.IndexOf(node);
        if (index >= 0)
        {
            mDirtyNodes[index] = null;
        }
    }
}
