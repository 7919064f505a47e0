/*
 * Turns a value into crystals that start at one spot and each get a landing place of their own.
 * DropCrystal first settles how many of each size there are, then has CalDropPosition fill
 * mDropPositions with one place per crystal, and creates them in that order. Both lists are
 * working storage, refilled during each drop.
 */
namespace Kelm.Battle;

/// <summary>Splits a dropped value into crystals and scatters them over a shuffled grid around the spot.</summary>
internal sealed class CrystalDropper
{
    private readonly List<FPVector3> mDropPositions = new(16);
    private readonly List<int> mCells = new(16);

    public void DropCrystal(FPVector3 position, FP height, int value)
    {
        var rest = value;
        // The sizes must be taken from large to small, as each works on what the one before left.
        // With counts of 50, 10 and 1, a value of 137 gives 2 large, 3 medium and, from the
        // remaining 7, 6 small.
        var large = TakeWhole(CrystalType.Large, ref rest);
        var medium = TakeWhole(CrystalType.Medium, ref rest);
        // One small crystal fewer than would fit, but never none.
        var small = Math.Max(1, TakeWhole(CrystalType.Small1, ref rest) - 1);

        CalDropPosition(position, large + medium + small);
        var start = new FPVector3(position.X, height, position.Z);
        for (var i = 0; i < mDropPositions.Count; i++)
        {
            var size =
                i < large ? CrystalType.Large
                : i < large + medium ? CrystalType.Medium
                : CrystalType.Small1;
            GameWorld.Instance.EntityMgr.CreateCrystal(size, start, mDropPositions[i]);
        }
    }

    /// <summary>
    /// Returns how many whole crystals fit and leaves the remainder in value. A size with no row or
    /// no positive Count gives 0 and leaves value as it was.
    /// </summary>
    private static int TakeWhole(CrystalType size, ref int value) =>
        Table.Instance.GetCrystalProp(size) is { Count: > 0 } crystal
            ? Math.DivRem(value, crystal.Count, out value)
            : 0;

    private void CalDropPosition(FPVector3 center, int count)
    {
        var cellsPerRow = Math.Max(1, Crystal.Option(CrystalOptionType.GridCountPerRow));
        var cellWidth = Crystal.Option(CrystalOptionType.GridWidth) / FP._100;
        // With 4 cells per row this is 1.5, so rows 0 to 3 lie at -1.5, -0.5, 0.5 and 1.5 cell
        // widths from the centre.
        var middle = cellsPerRow / 2 - FP._0_50;
        var cellCount = cellsPerRow * cellsPerRow;
        mDropPositions.Clear();
        for (var i = 0; i < count; i++)
        {
            // A fresh order each time the grid is used up: on 16 cells, 20 crystals take every
            // cell once and then 4 cells again.
            if (i % cellCount == 0)
            {
                SetRandomOrderList(cellCount);
            }
            var (row, column) = Math.DivRem(mCells[i % cellCount], cellsPerRow);
            var x = center.X + cellWidth * (row - middle) + cellWidth * FPMathUtils.Range(-1f, 1f);
            var z = center.Z + cellWidth * (column - middle) + cellWidth * FPMathUtils.Range(-1f, 1f);
            var ground = PathfinderUtil.GetNearest(new FPVector3(x, center.Y, z));
            // GetNearest may return ground height, so only its X and Z are used.
            mDropPositions.Add(new FPVector3(ground.X, center.Y, ground.Z));
        }
    }

    private void SetRandomOrderList(int cellCount)
    {
        mCells.Clear();
        for (var i = 0; i < cellCount; i++)
        {
            mCells.Add(i);
        }
        // Only swaps entries, so each cell stays in the list exactly once.
        for (var i = cellCount - 1; i > 0; i--)
        {
            var j = FPMathUtils.Range(0, i);
            (mCells[i], mCells[j]) = (mCells[j], mCells[i]);
        }
    }
}
