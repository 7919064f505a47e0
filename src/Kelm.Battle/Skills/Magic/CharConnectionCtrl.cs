namespace Kelm.Battle;

/// <summary>A character's end of its tethers: runs the effect group that each outcome has for this side.</summary>
public sealed class CharConnectionCtrl : EntityComponent
{
    private readonly Dictionary<int, ConnectionProp> mPropDis = new(5);
    private readonly List<ObjHandle> mTethers = [];

    public void Init() => Reset();

    public void BindMagicCtrl(int effectId, ConnectionMagicCtrl ctrl)
    {
        if (Table.Instance.GetConnectionProp(effectId) is not { } prop)
        {
            SLogger.DebugFormat("EffectId {0} not exist!", effectId);
            return;
        }
        mPropDis[effectId] = prop;
        mTethers.RemoveAll(static tether => !tether.IsValid<Entity>());
        // A caster tethered to itself is bound from both ends, and still runs its group once.
        if (mTethers.Contains(ctrl.entity.handle))
        {
            return;
        }
        mTethers.Add(ctrl.entity.handle);
        ctrl.OnEffectEnd.Add(OnEffectEnd);
        ctrl.OnEffectBreak.Add(OnEffectBreak);
        ctrl.OnEffectCasterDead.Add(OnEffectCasterDead);
        ctrl.OnEffectTargetDead.Add(OnEffectTargetDead);
    }

    public bool IsTrigger(ObjHandle triggerHandle) => entity.handle == triggerHandle;

    // A tether can outlive the character, and must not call this component once it serves another.
    public override void Release()
    {
        foreach (var tether in mTethers)
        {
            if (tether.Get<Entity>()?.connectionMagicCtrl is { } ctrl)
            {
                ctrl.OnEffectEnd.Remove(OnEffectEnd);
                ctrl.OnEffectBreak.Remove(OnEffectBreak);
                ctrl.OnEffectCasterDead.Remove(OnEffectCasterDead);
                ctrl.OnEffectTargetDead.Remove(OnEffectTargetDead);
            }
        }
    }

    public override void Reset()
    {
        mPropDis.Clear();
        mTethers.Clear();
    }

    private void OnEffectEnd(int connectionId, ObjHandle triggerHandle, CastSkillEffectParam cast)
    {
        var prop = mPropDis[connectionId];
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
        RunOnSelf(IsTrigger(triggerHandle) ? prop.CasterDeadEffect : prop.CasterDeadConnecterEffect, cast);
    }

    private void OnEffectTargetDead(int connectionId, ObjHandle triggerHandle, CastSkillEffectParam cast) =>
        OnEffectEnd(connectionId, triggerHandle, cast);

    private void RunOnSelf(int groupId, CastSkillEffectParam cast) =>
        SkillEffectGroup.DoEffectGroupForSkill(
            groupId,
            entity,
            new TargetParam(entity.handle, 0),
            entity.transform.Position,
            cast
        );
}
