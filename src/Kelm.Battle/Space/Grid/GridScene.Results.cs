namespace Kelm.Battle;

public sealed partial class GridScene
{
    // A slot for each of 256 rectangles, chosen by a hash of the query. A frame asks some eight queries of a few dozen
    // rectangles, and with 64 slots one query in nine found the slot of its rectangle taken by another's.
    private const int KeptResultBits = 8;

    // The rows of a column are watched in bands of eight: finer bands end fewer results but cost more to look over.
    private const int BandBits = 3;

    /// <summary>
    /// Queries' results, each kept for its rectangle and tags until a node enters or leaves one of the rectangle's
    /// cells or is tagged anew, watched by band of rows in each column: a hero's sight, a base's aura and a lasting
    /// effect ask for the same rectangle frame after frame, and more than half of their queries find those cells as they
    /// were. A result is a function of the rectangle, the tags and the cells' entries alone, which only
    /// <see cref="AddNode"/>, <see cref="RemoveNode"/> and <see cref="RetagNode"/> change.
    /// </summary>
    private KeptResult[] mKeptResults = new KeptResult[1 << KeptResultBits];

    /// <summary>
    /// By band of rows and column (a band's columns side by side), when their cells' entries last changed, on the count
    /// that <see cref="mChanges"/> keeps.
    /// </summary>
    private long[] mBandChanges = [];
    private int mBands;
    private long mChanges;

    private struct KeptResult
    {
        public ulong Query;

        /// <summary>The count of changes when the result was found: it holds while none of its bands changed since.</summary>
        public long Found;

        /// <summary>Handed out as the query's answer: no caller changes the list it is given.</summary>
        public List<Entity>? Entities;
    }

    private void ForgetResults(int columns, int rows)
    {
        Array.Clear(mKeptResults);
        mBands = (rows >> BandBits) + 1;
        mBandChanges = new long[mBands * columns];
        mChanges = 0;
    }

    /// <summary>Records a change to the cell's entries, which ends every result kept for its band of its column.</summary>
    private void ChangeBandOf(int cell) => mBandChanges[(cell / mCol >> BandBits) * mCol + cell % mCol] = ++mChanges;

    /// <summary>The rectangle's kept result, if it still holds.</summary>
    private List<Entity>? TakeKeptResult(GridCoord coord, Tags wanted)
    {
        var query = QueryKey(coord, wanted);
        ref readonly var kept = ref mKeptResults[SlotOf(query)];
        if (kept.Entities is null || kept.Query != query)
        {
            return null;
        }

        // Rows past the last lie in no band: nothing changes there.
        var lastBand = Math.Min(coord.y + coord.height >> BandBits, mBands - 1);
        for (var band = coord.y >> BandBits; band <= lastBand; band++)
        {
            foreach (var changed in mBandChanges.AsSpan(band * mCol + coord.x, coord.width + 1))
            {
                if (changed > kept.Found)
                {
                    return null;
                }
            }
        }

        return kept.Entities;
    }

    /// <summary>
    /// Keeps the walk's list as the rectangle's result, in place of what its slot kept, and answers it. The slot's last
    /// list, which no answer holds any more, is the next walk's.
    /// </summary>
    private List<Entity> KeepResult(GridCoord coord, Tags wanted)
    {
        var query = QueryKey(coord, wanted);
        ref var kept = ref mKeptResults[SlotOf(query)];
        var found = mTempGridEntities;
        mTempGridEntities = kept.Entities ?? new List<Entity>(8);
        (kept.Query, kept.Found, kept.Entities) = (query, mChanges, found);
        return found;
    }

    private static ulong QueryKey(GridCoord coord, Tags wanted) =>
        (ulong)coord.x
        | (ulong)coord.y << 8
        | (ulong)coord.width << 16
        | (ulong)coord.height << 24
        | (ulong)wanted << 32;

    private static int SlotOf(ulong query) => (int)((query * 0x9E3779B97F4A7C15UL) >> (64 - KeptResultBits));
}
