namespace Kelm.Battle;

/// <summary>One side's layered buff: the status effect of the current layer lies on all its living soldiers.</summary>
internal sealed class SoldierLineBuff(FactionType faction)
{
    private int duration;

    /// <summary>The row of the current layer; null while the buff is inactive.</summary>
    public SoldierLineBuffProp? BuffInfo { get; private set; }

    public int Layer => BuffInfo?.Layer ?? 0;

    /// <summary>Goes one layer up where there is one, and restarts the time.</summary>
    public void AddLayer(Entity trigger)
    {
        if (Layer < Table.Instance.m_SoldierLineBuffProp.Count)
        {
            if (Table.Instance.GetSoldierLineBuffProp(Layer + 1) is { } next)
            {
                ChangeLayer(next, trigger.handle);
            }
            else
            {
                SLogger.ErrorFormat("SoldierLineBuffProp is null, Layer = {0}", Layer + 1);
            }
        }
        duration = BuffInfo?.Duration ?? 0;
    }

    public void Tick()
    {
        if (BuffInfo is null)
        {
            return;
        }
        duration -= BattleTimer.DeltaTime;
        if (duration <= 0)
        {
            ChangeLayer(null, default);
        }
    }

    private void ChangeLayer(SoldierLineBuffProp? next, ObjHandle installer)
    {
        // A list of its own, because a status effect may kill a hero and come back here.
        List<Entity> soldiers = [];
        GameWorld.Instance.EntityMgr.GetSoldiers(faction, soldiers);
        if (BuffInfo is { } previous)
        {
            soldiers.ForEach(soldier => soldier.charNormalStatusEffect.RemoveStatusEffect(previous.StateId));
        }
        BuffInfo = next;
        if (next is not null)
        {
            soldiers.ForEach(soldier => soldier.charNormalStatusEffect.AddStatusEffect(next.StateId, installer, 1));
        }
    }
}
