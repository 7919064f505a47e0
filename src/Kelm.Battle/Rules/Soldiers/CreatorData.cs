namespace Kelm.Battle;

/// <summary>One wave as drawn for this battle: its row, and the monsters of each refresh point that it uses.</summary>
internal sealed record CreatorData(
    SoldierLineProp soldierLineProp,
    OrderedDictionary<int, SoldierLineMonsterProp> monsterProps
)
{
    public SoldierLineInfo Describe()
    {
        var info = new SoldierLineInfo { GroupId = soldierLineProp.GroupId, Id = soldierLineProp.Id };
        foreach (var (refreshPointId, monsters) in monsterProps)
        {
            info.Info[refreshPointId] = new() { GroupId = monsters.GroupId, Id = monsters.Id };
        }
        return info;
    }
}
