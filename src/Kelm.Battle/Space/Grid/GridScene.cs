using System.Runtime.InteropServices;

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

    /// <summary>How many nodes each cell holds, beside the cells, so that a walk over empty ones stays in one array.</summary>
    private int[] mNodeCounts = [];
    private int mCol;
    private int mInvokeIndexCounter;

    public void Init(byte sceneWidth, byte sceneHeight)
    {
        mCol = sceneWidth / CellSize + 1;
        mGrids = new Grid[mCol * (sceneHeight / CellSize + 1)];
        mNodeCounts = new int[mGrids.Length];
        for (var i = 0; i < mGrids.Length; i++)
        {
            mGrids[i] = new Grid(i % mCol, i / mCol);
        }
    }

    public void Release()
    {
        mGrids = [];
        mNodeCounts = [];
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
        foreach (var grid in new Cells(this, coord))
        {
            if (ignoreNodeCount || grid.Nodes.Count > 0)
            {
                mTempGrid.Add(grid);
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
                    AddEntities(mGrids[index], kinds);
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
            AddEntities(grid, GridNodes.All);
        }

        return mTempGridEntities;
    }

    public override string ToString() =>
        string.Concat(
            mGrids.SelectMany((grid, index) => grid.Nodes.Select(node => $"grid:{index} name{node.Entity.Name}\r\n"))
        );

    private void AddEntities(Grid grid, GridNodes kinds)
    {
        foreach (var node in CollectionsMarshal.AsSpan(grid.Nodes))
        {
            if (node.InvokeIndex == mInvokeIndexCounter || kinds == (node.IsGrass ? GridNodes.Bodies : GridNodes.Grass))
            {
                continue;
            }

            node.InvokeIndex = mInvokeIndexCounter;
            mTempGridEntities.Add(node.Entity);
        }
    }

    private void AddNode(GridCoord coord, Node node)
    {
        for (var cells = new Cells(this, coord); cells.MoveNext(); )
        {
            cells.Current.Nodes.Add(node);
            mNodeCounts[cells.Index]++;
        }
    }

    private void RemoveNode(GridCoord coord, Node node)
    {
        for (var cells = new Cells(this, coord); cells.MoveNext(); )
        {
            if (cells.Current.Nodes.Remove(node))
            {
                mNodeCounts[cells.Index]--;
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
