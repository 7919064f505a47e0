/*
 * Lets an item on the ground wait for a hero, give its effect once and vanish. Init looks up the
 * item's row and registers Tick, which at a fixed interval has FindTaker choose a hero and hands
 * that hero to Pickup. Pickup ends by making the entity invalid. The object is pooled, so Reset
 * has to clear the row, the frame count and the subscribers before Init runs for another item.
 */
namespace Kelm.Battle;

/// <summary>A pick-up on the ground, which the nearest hero who can use it takes.</summary>
public sealed class BuffItem : EntityComponent
{
    private BuffItemProp? mBuffItemProp;
    private int mElapseFrame;
    private FP mPickupRadiusSqr;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;

    public int BuffItemId => mBuffItemProp?.Id ?? 0;

    public BTEvent<ObjHandle> OnPickUp { get; } = new();

    public void Init(int buffItemId)
    {
        mBuffItemProp = Table.Instance.GetBuffItemProp(buffItemId);
        if (mBuffItemProp is null)
        {
            // Without a row no tick is registered, so the item is never offered to a hero and
            // BuffItemId stays 0.
            SLogger.ErrorFormat("BuffItemProp is null. id:{0}", buffItemId);
            return;
        }

        mPickupRadiusSqr = CharacterQueries.SqrLength(Table.Instance.GetGlobalInt(GlobalType.BuffItemPickupRadius));
        entity.RegisterTick(mTick ??= Tick);
    }

    /// <summary>Only a hurt hero takes such an item.</summary>
    public bool IsRecoveryItem() => mBuffItemProp?.PickUpType == BuffItemPickUpType.HealthNotFull;

    public override void Reset()
    {
        mBuffItemProp = null;
        mElapseFrame = 0;
        mPickupRadiusSqr = 0;
        OnPickUp.Clear();
    }

    private void Tick()
    {
        // The count starts again after each search, whether or not it found a hero: with an
        // interval of 5 frames the searches fall on ticks 5, 10 and 15.
        if (++mElapseFrame < BattleConst.BuffItemPickupIntervalMS / BattleTimer.DeltaTime)
        {
            return;
        }

        mElapseFrame = 0;
        if (mBuffItemProp is { } row && FindTaker() is { } hero)
        {
            Pickup(row, hero);
        }
    }

    private Entity? FindTaker()
    {
        Entity? nearest = null;
        var nearestDistance = FP.MaxValue;
        foreach (var hero in World.EntityMgr.GetHeros())
        {
            if (hero.charState.IsDead || (IsRecoveryItem() && hero.charData.IsHealthFull))
            {
                continue;
            }

            var distance = entity.SqrDistanceTo(hero);
            // Both sides are squared, so no root is needed. A hero exactly on the radius counts,
            // and of two equally near the first in GetHeros wins.
            if (distance <= mPickupRadiusSqr && distance < nearestDistance)
            {
                (nearest, nearestDistance) = (hero, distance);
            }
        }
        return nearest;
    }

    private void Pickup(BuffItemProp row, Entity hero)
    {
        SkillEffectGroup.DoEffectGroup(row.SkillEffectId, hero, default, entity.transform.Position);
        hero.heroStatistics.ChangeStatisticsData(BattleStatisticsType.PickupBuff, 1);
        // Raised before SetInvalid, so that subscribers such as BuffItemCreator get the handle
        // while Pickup has not yet ended the entity.
        OnPickUp.Invoke(entity.handle);
        entity.SetInvalid();
    }
}
