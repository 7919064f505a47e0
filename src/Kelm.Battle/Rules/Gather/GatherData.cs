namespace Kelm.Battle;

/// <summary>The fate of the item of one wave on one half of the map.</summary>
internal sealed class GatherData(FactionType bornFactionType, int bornIndex)
{
    public FactionType BornFactionType => bornFactionType;

    public int BornIndex => bornIndex;

    public GatherDataState GatherDataState { get; private set; }

    /// <summary>No faction until the item is taken.</summary>
    public FactionType PickupFactionType { get; set; } = FactionType.Max;

    /// <summary>The monsters that the item turns into.</summary>
    public MonsterGroupProp? MonsterGroupProp { get; set; }

    public void ChangeState(GatherDataState state)
    {
        GatherDataState = state;
        SyncMgr.Instance.SyncGatherDataStateChange((int)bornFactionType, bornIndex, (int)state, (int)PickupFactionType);
    }
}
