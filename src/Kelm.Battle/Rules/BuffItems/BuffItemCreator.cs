/*
 * Runs one spawn point through a cycle: idle, counting down, holding an item, idle again.
 * BuffItemCreatorMgr starts the countdown with StartDelayRefresh, Tick runs it out, and
 * RefreshBuffItem draws an item from the point's group and places it here. When the item is taken,
 * OnPickUp frees the point and dispatches an event, on which the manager chooses the points to
 * start next. Enable and mBuffItem together say which stage the point is in.
 */
namespace Kelm.Battle;

/// <summary>A point where buff items appear when its group picks it. The presentation knows the item by this entity.</summary>
public sealed class BuffItemCreator : EntityComponent
{
    private static readonly BuffItemPoint NoPoint = new();

    private int mDelayRefreshFrame;
    private ObjHandle mBuffItem;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<ObjHandle>? mOnPickUp;

    public BuffItemPoint BuffItemPointProp { get; private set; } = NoPoint;

    /// <summary>Whether it is counting down to an item.</summary>
    public bool Enable { get; private set; }

    public void Init(BuffItemPoint point)
    {
        BuffItemPointProp = point;
        entity.RegisterTick(mTick ??= Tick);
    }

    /// <summary>
    /// Both tests are needed: during the countdown there is no item yet, and once the item lies
    /// here Enable is false again.
    /// </summary>
    public bool IsAvailable() => !Enable && !mBuffItem.IsValid<Entity>();

    public void StartDelayRefresh(int delayRefreshTimeMs)
    {
        Enable = true;
        // Whole frames only, the remainder is dropped: at a DeltaTime of 50, a delay of 120 gives
        // 2 frames.
        mDelayRefreshFrame = delayRefreshTimeMs / BattleTimer.DeltaTime;
    }

    public override void Reset()
    {
        BuffItemPointProp = NoPoint;
        mDelayRefreshFrame = 0;
        mBuffItem = default;
        Enable = false;
    }

    private void Tick()
    {
        // A count of 3 goes to 2, 1 and 0, and the item appears on the third tick. A count of 0 or
        // 1 is over on the next tick.
        if (!Enable || --mDelayRefreshFrame > 0)
        {
            return;
        }

        RefreshBuffItem();
        // Cleared even when no item could be made, so a failed refresh is not tried again until
        // the manager picks this point anew.
        Enable = false;
    }

    private void RefreshBuffItem()
    {
        var groupId = BuffItemPointProp.BuffItemGroupId;
        if (Table.Instance.GetBuffItemGroupProp(groupId) is not { } group)
        {
            SLogger.ErrorFormat("BuffItemGroupProp is null. id:{0}", groupId);
            return;
        }
        // An empty draw and an entry whose ItemId is 0 or less both end here.
        if (Spawn.DrawWeighted(group.BuffItemArray, entry => entry.Weight) is not { ItemId: > 0 and var itemId })
        {
            SLogger.ErrorFormat("Random BuffItem Error. BuffItemGroupId:{0}", groupId);
            return;
        }

        mBuffItem = World.EntityMgr.CreateBuffItem(itemId, entity.transform.Position, entity.transform.Rotation);
        if (mBuffItem.Get<Entity>()?.buffItem is not { } item)
        {
            return;
        }

        if (item.IsRecoveryItem())
        {
            World.AIGameWorld.AddRecoveryItem(BuffItemPointProp.BuffItemPointGroupId, mBuffItem);
        }

        item.OnPickUp.Add(mOnPickUp ??= OnPickUp);
        Sync.SyncBuffItemCreate(entity.Eid, itemId);
    }

    private void OnPickUp(ObjHandle item)
    {
        var point = BuffItemPointProp;
        // Must come before the dispatch: the item's entity is not yet invalid at this moment, and
        // the manager's handler would count this point as occupied through IsAvailable.
        mBuffItem = default;
        World.AIGameWorld.RemoveRecoveryItem(point.BuffItemPointGroupId, item);
        World.BattleEventMgr.Dispatch(
            BattleEventType.BuffItemCreatorItemDestory,
            entity,
            point.Id,
            point.BuffItemPointGroupId
        );
        Sync.SyncBuffItemDestory(entity.Eid);
    }
}
