/*
 * Holds a running distance, its cap and a bar flag, and reports all three to Sync after a change.
 * Starting a recording sets the cap but keeps the total, so a caller wanting a fresh count uses
 * SetTotalMoveDist, which does not clamp.
 */
namespace Kelm.Battle;

// The distance walked, for skills that charge up by moving.
public sealed partial class CharData
{
    public FP TotalMoveDist { get; private set; }
    public FP MaxMoveDist { get; private set; }
    public bool ShowUiBar { get; private set; }
    public int TotalMoveDistCm => (int)(TotalMoveDist * 100);
    public int MaxMoveDistCm => (int)(MaxMoveDist * 100);

    public void StartRecordMoveDist(FP maxMoveDist, bool showUiBar)
    {
        MaxMoveDist = maxMoveDist;
        ShowUiBar = showUiBar;
        SyncMoveDistChange();
    }

    public void StopRecordMoveDist()
    {
        ShowUiBar = false;
        SyncMoveDistChange();
    }

    public void SetTotalMoveDist(FP dist)
    {
        TotalMoveDist = dist;
        SyncMoveDistChange();
    }

    public void AddTotalMoveDist(FP delta)
    {
        // At the cap nothing is added or reported; below it, 9.5 plus 1 under a cap of 10 stores
        // 10.
        if (TotalMoveDist < MaxMoveDist)
        {
            SetTotalMoveDist(FPMath.Clamp(TotalMoveDist + delta, FP._0, MaxMoveDist));
        }
    }

    private void SyncMoveDistChange() => Sync.SyncMoveDistChange(entity.Eid, TotalMoveDistCm, MaxMoveDistCm, ShowUiBar);
}
