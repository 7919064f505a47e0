/*
 * Tracks whether the hero is within reach of an item and counts the frames of an uninterrupted
 * loading. StartGatherLoading and StopGatherLoading set and clear the range flag, while
 * BreakLoading and ResumeLoading change only the loading and act only within range. A
 * gather-disabling status breaks the loading, and the next start of movement without that status
 * begins it again. Tick only counts: nothing here compares ElapseFrame with the pickup time.
 */
namespace Kelm.Battle;

/// <summary>A hero's side of gathering: whether it stands at an item, and for how many frames it has been loading.</summary>
public sealed class HeroGather : EntityComponent
{
    private bool mIsInGatherItemRange;

    public bool IsInLoading { get; private set; }
    public int ElapseFrame { get; private set; }

    public void Init()
    {
        entity.RegisterTick(Tick);
        entity.charMovement.OnStartMove.Add(OnStartMove);
        entity.charStatus.OnStatusChange.Add(OnStatusChange);
    }

    public bool IsDisableGather() => entity.charStatus.IsDisableGather;

    public void StartGatherLoading()
    {
        // Set even when gathering is disabled, so that OnStartMove can begin the loading once the
        // status has gone.
        mIsInGatherItemRange = true;
        if (!IsDisableGather())
        {
            BeginLoading("{0} gather start loading");
        }
    }

    public void StopGatherLoading()
    {
        mIsInGatherItemRange = false;
        if (IsInLoading)
        {
            EndLoading("{0} gather stop loading");
        }
    }

    public void BreakLoading()
    {
        if (mIsInGatherItemRange && IsInLoading)
        {
            EndLoading("{0} gather break loading");
        }
    }

    /// <summary>
    /// Loading starts again from zero, since BeginLoading clears the frame count; progress made
    /// before a break is lost.
    /// </summary>
    public void ResumeLoading()
    {
        if (mIsInGatherItemRange && !IsInLoading)
        {
            BeginLoading("{0} gather resume loading");
        }
    }

    /// <summary>
    /// Only logs and reports the pickup; the loading state and the range flag stay as they are.
    /// </summary>
    public void GatherSucess(Entity gatherItemEntity)
    {
        SLogger.DebugFormat("{0} gather sucess", entity.Name);
        var item = gatherItemEntity.gatherItem;
        Sync.SyncGatherItemPickupSucess(entity.Eid, gatherItemEntity.Eid, (int)item.BornFaction, item.BornIndex);
    }

    public override void Reset()
    {
        mIsInGatherItemRange = IsInLoading = false;
        ElapseFrame = 0;
    }

    private void BeginLoading(string logFormat)
    {
        IsInLoading = true;
        ElapseFrame = 0;
        SLogger.DebugFormat(logFormat, entity.Name);
        var pickupTime = Table.Instance.GetGatherEventOptionInt(GatherEventOptionType.GatherItemPickupMs);
        Sync.SyncGatherItemPickupStart(entity.Eid, pickupTime, BattleTimer.CombatTime);
    }

    /// <summary>
    /// ElapseFrame keeps its last value until the next BeginLoading or Reset.
    /// </summary>
    private void EndLoading(string logFormat)
    {
        IsInLoading = false;
        SLogger.DebugFormat(logFormat, entity.Name);
        Sync.SyncGatherItemPickupBreak(entity.Eid);
    }

    private void Tick()
    {
        if (IsInLoading)
        {
            ElapseFrame++;
        }
    }

    private void OnStartMove()
    {
        if (!IsDisableGather())
        {
            ResumeLoading();
        }
    }

    /// <summary>
    /// Only the arrival of the status matters here; its removal does not restart the loading.
    /// </summary>
    private void OnStatusChange(ObjHandle handle, bool isAdd, CharStatusType statusType)
    {
        if (isAdd && statusType == CharStatusType.DisableGather)
        {
            BreakLoading();
        }
    }
}
