namespace Kelm.Battle;

/// <summary>The triggers that a character keeps for life.</summary>
public sealed class CharTrigger : EntityComponent
{
    private readonly List<Trigger> mTriggers = [];

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<Entity, Entity?>? mOnDead;
    private Action? mOnBorn;
    private Action<Entity>? mOnRevive;

    public void Init()
    {
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
        entity.charState.OnBorn.Add(mOnBorn ??= OnBorn);
        entity.heroRevive?.OnRevive.Add(mOnRevive ??= OnRevive);
    }

    public void AddTrigger(int id)
    {
        var trigger = ClassPoolMgr.Instance.Get<Trigger>();
        if (trigger.Init(id, entity))
        {
            mTriggers.Add(trigger);
        }
        else
        {
            ClassPoolMgr.Instance.Return(trigger);
        }
    }

    public void RemoveTrigger(int id)
    {
        for (var i = mTriggers.Count - 1; i >= 0; i--)
        {
            if (mTriggers[i].ID == id)
            {
                RemoveAt(i);
            }
        }
    }

    public void RemoveAllTriggers() => ClassPoolMgr.Instance.ReturnAndClear(mTriggers);

    /// <summary>
    /// Offers the event to the triggers present when it came, from the last to the first. A trigger's effects may take
    /// triggers away, even itself, or kill the owner, whose one-off death triggers go then: those gone are passed over,
    /// and one added meanwhile waits for the next event.
    /// </summary>
    public void CheckTrigger(TriggerConditionType type)
    {
        var present = ListPoolMgr.Instance.Get<List<Trigger>>();
        present.AddRange(mTriggers);
        for (var i = present.Count - 1; i >= 0; i--)
        {
            var trigger = present[i];
            if (!mTriggers.Contains(trigger))
            {
                continue;
            }

            trigger.Offer(type);
            if (trigger.NeedDelete && mTriggers.IndexOf(trigger) is >= 0 and var index)
            {
                RemoveAt(index);
            }
        }
        ListPoolMgr.Instance.Return(present);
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
