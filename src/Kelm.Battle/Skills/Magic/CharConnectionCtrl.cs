/*
 * Listens to the tethers a character is part of and runs an effect group on that character when
 * one ends, breaks or loses an end to death. BindMagicCtrl stores the table row and subscribes to
 * the four outcome events of a ConnectionMagicCtrl. When one is raised, the handler compares the
 * caster's handle with this entity to choose the caster's or the connected side's group, and
 * RunOnSelf starts it. Release unsubscribes from tethers that still exist and must run before
 * Reset, which forgets them.
 */
namespace Kelm.Battle;

/// <summary>A character's end of its tethers: runs the effect group that each outcome has for this side.</summary>
public sealed class CharConnectionCtrl : EntityComponent
{
    /// <summary>
    /// Rows by connection id. Tethers of the same id share one entry, so it stays when one of them
    /// ends.
    /// </summary>
    private readonly Dictionary<int, ConnectionProp> mPropDis = new(5);
    private readonly List<ObjHandle> mTethers = [];

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<int, ObjHandle, CastSkillEffectParam>? mOnEffectEnd;
    private Action<int, ObjHandle, CastSkillEffectParam>? mOnEffectBreak;
    private Action<int, ObjHandle, CastSkillEffectParam>? mOnEffectCasterDead;
    private Action<int, ObjHandle, CastSkillEffectParam>? mOnEffectTargetDead;

    public void Init() => Reset();

    public void BindMagicCtrl(int effectId, ConnectionMagicCtrl ctrl)
    {
        // An unknown id is not subscribed, so no outcome can arrive without a row in mPropDis.
        if (Table.Instance.GetConnectionProp(effectId) is not { } prop)
        {
            SLogger.DebugFormat("EffectId {0} not exist!", effectId);
            return;
        }
        mPropDis[effectId] = prop;
        // Ended tethers are dropped at each bind, which keeps the list from growing as long as the
        // character lives.
        mTethers.RemoveAll(static tether => !tether.IsValid<Entity>());
        // A caster tethered to itself is bound from both ends, and still runs its group once.
        if (mTethers.Contains(ctrl.entity.handle))
        {
            return;
        }
        mTethers.Add(ctrl.entity.handle);
        ctrl.OnEffectEnd.Add(mOnEffectEnd ??= OnEffectEnd);
        ctrl.OnEffectBreak.Add(mOnEffectBreak ??= OnEffectBreak);
        ctrl.OnEffectCasterDead.Add(mOnEffectCasterDead ??= OnEffectCasterDead);
        ctrl.OnEffectTargetDead.Add(mOnEffectTargetDead ??= OnEffectTargetDead);
    }

    /// <summary>
    /// The handle passed in is the tether's caster, so true means that this character is the
    /// caster's end.
    /// </summary>
    public bool IsTrigger(ObjHandle triggerHandle) => entity.handle == triggerHandle;

    // A tether can outlive the character, and must not call this component once it serves another.
    public override void Release()
    {
        foreach (var tether in mTethers)
        {
            // Resolved through the handle, so a tether that is already gone is skipped.
            if (tether.Get<Entity>()?.connectionMagicCtrl is { } ctrl)
            {
                ctrl.OnEffectEnd.Remove(mOnEffectEnd ??= OnEffectEnd);
                ctrl.OnEffectBreak.Remove(mOnEffectBreak ??= OnEffectBreak);
                ctrl.OnEffectCasterDead.Remove(mOnEffectCasterDead ??= OnEffectCasterDead);
                ctrl.OnEffectTargetDead.Remove(mOnEffectTargetDead ??= OnEffectTargetDead);
            }
        }
    }

    public override void Reset()
    {
        mPropDis.Clear();
        // The bound delegates are kept, because they point to this object and serve its next owner
        // as well.
        mTethers.Clear();
    }

    private void OnEffectEnd(int connectionId, ObjHandle triggerHandle, CastSkillEffectParam cast)
    {
        // The direct lookup relies on BindMagicCtrl having stored the row before it subscribed.
        var prop = mPropDis[connectionId];
        // If A tethers B, both components get A's handle: A runs CasterEndEffect and B runs
        // ConnectorEndEffect.
        RunOnSelf(IsTrigger(triggerHandle) ? prop.CasterEndEffect : prop.ConnectorEndEffect, cast);
    }

    private void OnEffectBreak(int connectionId, ObjHandle triggerHandle, CastSkillEffectParam cast)
    {
        var prop = mPropDis[connectionId];
        RunOnSelf(IsTrigger(triggerHandle) ? prop.CasterBreakEffect : prop.ConnectorBreakEffect, cast);
    }

    private void OnEffectCasterDead(int connectionId, ObjHandle triggerHandle, CastSkillEffectParam cast)
    {
        var prop = mPropDis[connectionId];
        // Both sides get their own group here too, including the caster that has just died.
        RunOnSelf(IsTrigger(triggerHandle) ? prop.CasterDeadEffect : prop.CasterDeadConnecterEffect, cast);
    }

    /// <summary>
    /// The death of the target has no groups of its own; both sides run those of a normal end.
    /// </summary>
    private void OnEffectTargetDead(int connectionId, ObjHandle triggerHandle, CastSkillEffectParam cast) =>
        OnEffectEnd(connectionId, triggerHandle, cast);

    /// <summary>
    /// The character is the target and its current position the place, while cast still carries the
    /// data of the skill that made the tether.
    /// </summary>
    private void RunOnSelf(int groupId, CastSkillEffectParam cast) =>
        SkillEffectGroup.DoEffectGroupForSkill(
            groupId,
            entity,
            new TargetParam(entity.handle, 0),
            entity.transform.Position,
            cast
        );
}
