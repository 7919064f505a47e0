/*
 * Runs a table-defined effect group on its owner when the offered event type matches. CharTrigger
 * takes it from the pool, calls Init, offers it events and reads NeedDelete afterwards to decide
 * whether to return it.
 */
namespace Kelm.Battle;

/// <summary>An effect group that a character runs on itself when it is born, dies or revives.</summary>
public sealed class Trigger : IPoolObj
{
    private TriggerProp? mTriggerProp;
    private Entity? mOwner;

    public int ID => mTriggerProp?.Id ?? 0;
    public bool NeedDelete { get; private set; }

    /// <summary>
    /// Returns false after logging when the id is unknown; CharTrigger then gives the object back
    /// to the pool instead of keeping it.
    /// </summary>
    public bool Init(int id, Entity owner)
    {
        mOwner = owner;
        mTriggerProp = Table.Instance.GetTriggerProp(id);
        if (mTriggerProp is null)
        {
            SLogger.ErrorFormat("TriggerProp is null. id:{0}", id);
        }

        return mTriggerProp is not null;
    }

    public void Offer(TriggerConditionType type)
    {
        if (mOwner is not { } owner || mTriggerProp is not { SkillEffectId: not 0 } prop || prop.Condition != type)
        {
            return;
        }

        SkillEffectGroup.DoEffectGroup(
            prop.SkillEffectId,
            owner,
            new TargetParam(owner.handle, 0),
            owner.transform.Position
        );
        NeedDelete = prop.TriggerDestroy;
    }

    public void Reset()
    {
        mTriggerProp = null;
        mOwner = null;
        NeedDelete = false;
    }
}
