/*
 * Holds one layered buff per team from Init until Release, ticks them each frame, and passes kills
 * and queries on to the buff of the faction asked for.
 */
namespace Kelm.Battle;

/// <summary>Keeps each side's soldier buff, which grows with every enemy hero killed on that hero's own half.</summary>
public sealed class SoldierLineBuffMgr
{
    private readonly OrderedDictionary<FactionType, SoldierLineBuff> mSoldierLineBuffDic = [];

    public void Init()
    {
        mSoldierLineBuffDic[FactionType.Team1] = new(FactionType.Team1);
        mSoldierLineBuffDic[FactionType.Team2] = new(FactionType.Team2);
    }

    public void Release() => mSoldierLineBuffDic.Clear();

    public void Tick()
    {
        foreach (var buff in mSoldierLineBuffDic.Values)
        {
            buff.Tick();
        }
    }

    /// <summary>
    /// A faction without an entry, such as either team before Init, is ignored.
    /// </summary>
    public void AddKillBuffLayer(FactionType faction, Entity trigger) =>
        mSoldierLineBuffDic.GetValueOrDefault(faction)?.AddLayer(trigger);

    /// <summary>
    /// True while a layer is active; stateId is 0 whenever the answer is false.
    /// </summary>
    public bool IsHaveSoldierLineBuff(FactionType faction, out int stateId)
    {
        var row = mSoldierLineBuffDic.GetValueOrDefault(faction)?.BuffInfo;
        stateId = row?.StateId ?? 0;
        return row is not null;
    }
}
