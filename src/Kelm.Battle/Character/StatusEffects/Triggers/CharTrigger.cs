namespace Kelm.Battle;

/// <summary>The triggers that a character keeps for life.</summary>
public sealed class CharTrigger : EntityComponent
{
    private readonly List<Trigger> mTriggers = [];

    public void Init()
    {
        entity.charState.OnDead.Add(OnDead);
        entity.charState.OnBorn.Add(OnBorn);
        entity.heroRevive?.OnRevive.Add(OnRevive);
    }

    public void AddTrigger(int id)
    {
        var trigger = ClassPoolMgr.Instance.Get<Trigger>();
        if (trigger.Init(id, entity))
            mTriggers.Add(trigger);
        else
            ClassPoolMgr.Instance.Return(trigger);
    }

    public void RemoveTrigger(int id)
    {
        for (var i = mTriggers.Count - 1; i >= 0; i--)
        {
            if (mTriggers[i].ID == id)
                RemoveAt(i);
        }
    }

    public void RemoveAllTriggers() => ClassPoolMgr.Instance.ReturnAndClear(mTriggers);

    public void CheckTrigger(TriggerConditionType type)
    {
        for (var i = mTriggers.Count - 1; i >= 0; i--)
        {
            var trigger = mTriggers[i];
            trigger.Offer(type);

            // A group that kills the owner drops its one-off death triggers, which moves this one.
            i = mTriggers.IndexOf(trigger);
            if (trigger.NeedDelete)
                RemoveAt(i);
        }
    }

    public override void Release() => RemoveAllTriggers();

    public override void Reset() => mTriggers.Clear();

    private void RemoveAt(int index)
    {
        ClassPoolMgr.Instance.Return(mTriggers[index]);
        mTriggers.RemoveAt(index);
    }

    private void OnBorn() => CheckTrigger(TriggerConditionType.Born);

    private void OnDead(Entity target, Entity? trigger) => CheckTrigger(TriggerConditionType.Dead);

    private void OnRevive(Entity revived) => CheckTrigger(TriggerConditionType.Revive);
}
