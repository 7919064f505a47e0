/*
 * Keeps a hero's crystal count between zero and its capacity and spills part of it at death. Once
 * InitCrystal has written both values directly, without a report, changes of the count pass
 * through SetCrystal, which clamps, skips an unchanged count and reports the rest to Sync. The
 * hero's death handler runs DealDropCrystal, which takes its loss by the same path.
 */
namespace Kelm.Battle;

public sealed partial class HeroData
{
    public int Crystal { get; private set; }
    public int MaxCrystal { get; private set; }
    public bool IsCrystalFull => Crystal == MaxCrystal;
    public bool PickUpCrystalEnable { get; set; }

    public void InitCrystal()
    {
        MaxCrystal = CrystalOption(CrystalOptionType.MaxCarryCount);
        Crystal = PropertyCalc.Clamp(CrystalOption(CrystalOptionType.InitCount), 0, MaxCrystal);
    }

    public void SetPickUpCrystalEnable(bool enable) => PickUpCrystalEnable = enable;

    public void ModifyCrystal(int delta) => SetCrystal(Crystal + delta);

    public void SetCrystal(int count)
    {
        count = PropertyCalc.Clamp(count, 0, MaxCrystal);

        // The AI is told before the count is stored, so it reacts to the pick-up after the one that fills the bag.
        if (count == MaxCrystal)
        {
            World.AIGameWorld.TriggerStartInvade(entity.handle);
        }

        if (count == Crystal)
        {
            return;
        }

        Crystal = count;
        Sync.SyncHeroCrystalChange(entity.Eid, Crystal, MaxCrystal);
    }

    public void SetMaxCrystal(int max)
    {
        if (max == MaxCrystal)
        {
            return;
        }

        MaxCrystal = max;
        // Clamps the count to the capacity just stored: 8 carried under a new maximum of 5 becomes
        // 5.
        SetCrystal(Crystal);
        // Needed when the count survives unchanged, since SetCrystal then returns before it
        // reports the new capacity.
        Sync.SyncHeroCrystalChange(entity.Eid, Crystal, MaxCrystal);
    }

    private static int CrystalOption(CrystalOptionType key) => Table.Instance.GetCrystalOptionProp(key)?.Value ?? 0;

    // The fixed part drops even from a hero that carries nothing.
    private void DealDropCrystal()
    {
        var rate = (FP)CrystalOption(CrystalOptionType.GroupDropRate) / 100;
        // Rounds up after adding both parts: 7 crystals at 50 percent plus a fixed 2 give 5.5, so
        // 6 drop.
        var count = (int)FPMath.Ceiling(Crystal * rate + CrystalOption(CrystalOptionType.FixedDropValue));
        if (count == 0)
        {
            return;
        }

        ModifyCrystal(-count);
        World.BattleEventMgr.Dispatch(BattleEventType.DropCrystal, entity.transform.Position, FP._0, count);
    }
}
