/*
 * Splits one wave's rewards in two steps: Plan fixes the shares and draws which soldiers carry
 * crystals, then Endow hands each soldier its part by index. Plan must come first and runs once
 * per instance, because the drawn indices accumulate. Endow rolls the gold variation for each
 * soldier, so the order of its calls matters too.
 */
namespace Kelm.Battle;

/// <summary>Spreads a wave's crystals, experience and gold over the soldiers of one side.</summary>
internal sealed class WaveRewards(SoldierLineProp wave)
{
    private readonly List<int> mDropIndices = [];
    private int mQuotient;
    private int mResidue;
    private int mResidueIndex = -1;
    private int mPerNpcKillExp;
    private FP mPerNpcKillGold;

    public void Plan(int soldierCount)
    {
        CalCrystalDrop(soldierCount);
        // Rounded up, so 100 experience over 3 soldiers gives 34 each. The count must be above 0,
        // as both shares divide by it.
        mPerNpcKillExp = FPMath.CeilToInt((FP)wave.TotalKillExp / soldierCount);
        mPerNpcKillGold = (FP)wave.TotalKillGold / soldierCount;
    }

    /// <summary>Gives the soldier at <paramref name="index"/> of its side what its death is worth.</summary>
    public void Endow(Entity soldier, int index)
    {
        var crystals = (mDropIndices.Contains(index) ? mQuotient : 0) + (index == mResidueIndex ? mResidue : 0);
        if (crystals > 0)
        {
            soldier.npcData.SetDropCrystalCount(crystals);
        }
        if (mPerNpcKillExp > 0)
        {
            soldier.charData.SetKillExp(mPerNpcKillExp);
        }
        var variation = FPMathUtils.Range(-wave.GoldRangeRate, wave.GoldRangeRate) / FP._100;
        // The variation is a percentage: a share of 50 with a rate of 20 gives about 40 to 60.
        var gold = FPMath.CeilToInt(mPerNpcKillGold * (FP._1 + variation));
        if (gold > 0)
        {
            soldier.charData.SetKillGold(gold);
        }
    }

    private void CalCrystalDrop(int soldierCount)
    {
        // Outside this range nothing is rolled, and the index of -1 matches no soldier.
        if (wave.DropMonsterRate is <= 0 or > 100)
        {
            return;
        }
        var carriers = FPMath.CeilToInt(wave.DropMonsterRate / FP._100 * soldierCount);
        var crystals = FPMathUtils.Range(wave.MinDropCrystal, wave.MaxDrioCrystal);
        (mQuotient, mResidue) = carriers == 0 ? (0, crystals) : Math.DivRem(crystals, carriers);
        // With 10 crystals and 3 carriers, each carrier drops 3 and one of them also gets the
        // residue of 1.
        CalDropIndices(soldierCount, carriers);
        var residueCarrier = FPMathUtils.Range(0, carriers - 1);
        if (mDropIndices.Count > 0)
        {
            mResidueIndex = mDropIndices[residueCarrier];
        }
    }

    // The first steps of a shuffle, which store only the places that they have swapped.
    private void CalDropIndices(int soldierCount, int carriers)
    {
        Dictionary<int, int> swapped = [];
        for (var last = soldierCount - 1; last >= 0 && mDropIndices.Count < carriers; last--)
        {
            // With 5 soldiers, drawing 1 takes index 1 and puts 4 in its place; drawing 1 again
            // then takes 4, so no index comes twice.
            var drawn = FPMathUtils.Range(0, last);
            mDropIndices.Add(swapped.GetValueOrDefault(drawn, drawn));
            swapped[drawn] = swapped.GetValueOrDefault(last, last);
        }
    }
}
