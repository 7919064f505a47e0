/*
 * Lets a crystal be collected by a hero who comes near. Init turns the tuning values into frames
 * and a squared radius and registers Tick, which counts frames and at intervals calls CheckPickup.
 * That takes the hero found by NearestPicker, dispatches the crystal's worth to him, reports the
 * pick-up and ends the entity.
 */
namespace Kelm.Battle;

/// <summary>A crystal on the ground, which after a short delay goes to the nearest hero within reach.</summary>
public sealed class Crystal : EntityComponent
{
    private const int CheckIntervalMs = 500;

    private CrystalType mCrystalType;
    private int mPickupDelayFrame;
    private int mCheckPickupIntervalFrames;
    private int mElapseFrame;
    private FP mPickupRadiusSqr;

    private bool CanPickup => mElapseFrame >= mPickupDelayFrame;

    /// <summary>A tuning value of the crystals; 0 where the table has none.</summary>
    public static int Option(CrystalOptionType key) => Table.Instance.GetCrystalOptionProp(key)?.Value ?? 0;

    public void Init(CrystalType type)
    {
        mCrystalType = type;
        mPickupDelayFrame = Option(CrystalOptionType.PickupDelay) / BattleTimer.DeltaTime;
        // At least 1, because Tick divides by it.
        mCheckPickupIntervalFrames = Math.Max(1, CheckIntervalMs / BattleTimer.DeltaTime);
        // The table holds hundredths: 250 becomes 2.5, and 6.25 once squared.
        var radius = Option(CrystalOptionType.PickupRadius) / FP._100;
        mPickupRadiusSqr = radius * radius;
        entity.RegisterTick(Tick);
    }

    public override void Reset()
    {
        mCrystalType = CrystalType.Large;
        mPickupDelayFrame = mCheckPickupIntervalFrames = mElapseFrame = 0;
        mPickupRadiusSqr = FP._0;
    }

    private void Tick()
    {
        mElapseFrame++;
        // Checks fall on multiples of the interval, not right at the end of the delay: with a
        // delay of 12 frames and an interval of 10, the first is on frame 20.
        if (CanPickup && mElapseFrame % mCheckPickupIntervalFrames == 0)
        {
            CheckPickup();
        }
    }

    private void CheckPickup()
    {
        if (NearestPicker() is not { } picker)
        {
            return;
        }
        // Without a row the hero is assigned nothing, but the crystal is still reported as taken
        // and removed.
        if (Table.Instance.GetCrystalProp(mCrystalType) is { } prop)
        {
            World.BattleEventMgr.Dispatch(BattleEventType.AssignCrystal, picker, prop.Count, prop.PickupRecoveryHealth);
        }
        Sync.SyncPickupCrystal(entity.Eid, picker.Eid);
        entity.SetInvalid();
    }

    /// <summary>
    /// Null when no living hero with PickUpCrystalEnable is within the radius, its edge included.
    /// Of two equally near, the first in GetHeros wins.
    /// </summary>
    private Entity? NearestPicker()
    {
        Entity? nearest = null;
        var best = FP.MaxValue;
        foreach (var hero in World.EntityMgr.GetHeros())
        {
            var distance = FPVector3.DistanceSquared(entity.transform.Position, hero.transform.Position);
            if (
                distance <= mPickupRadiusSqr
                && distance < best
                && !hero.charState.IsDead
                && hero.heroData.PickUpCrystalEnable
            )
            {
                (nearest, best) = (hero, distance);
            }
        }
        return nearest;
    }
}
