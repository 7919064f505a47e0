/*
 * Stretches a line effect between two entities and moves its ends as they move. Init looks up the
 * effect row, both drawn characters and their model rows, then takes an effect, places it through
 * PositionChange and plays it. After that the owner passes in new world positions, and the stored
 * ends turn them into mount points. Release and BreakMagic both end in Destroy, which drops the
 * effect, so a later PositionChange does nothing.
 */
namespace Kelm.Game;

/// <summary>The beam of a tether, from a mount point of its caster to one of its target.</summary>
public sealed class RendererConnectionMagic : IRenderMagic
{
    private BattleRenderEffect? mEffect;
    private EffectProp? mEffectProp;
    private End? mStart;
    private End? mEnd;

    /// <summary>
    /// The checks come before the effect is created, so a failure in any of them leaves no effect
    /// to give back. A missing entity fails without a log entry, unlike a missing row or character.
    /// </summary>
    public bool Init(int effectId, EntityInfo? trigger, EntityInfo? target)
    {
        mEffectProp = Table.Instance.GetEffectProp(effectId);
        if (mEffectProp is null)
        {
            return Fail("effectProp == null，EffectId:{0}", effectId);
        }

        if (!mEffectProp.IsConnection)
        {
            return Fail("连线特效配置错误，连线魔法特效需设置为连线特效. EffectId:{0}", effectId);
        }

        if (trigger is null || target is null)
        {
            return false;
        }

        if (CharOf(trigger) is not { } triggerChar)
        {
            return Fail("Init RenderConnectionMagic, renderCharTrigger == null, triggerEid:{0}", trigger.Eid);
        }

        if (CharOf(target) is not { } targetChar)
        {
            return Fail("Init RenderConnectionMagic, renderCharTarget == null, targetEid:{0}", target.Eid);
        }

        if (Table.Instance.GetModelProp(triggerChar.ModelId) is not { } startModel)
        {
            return Fail("mModelPropStart == null, ModelId:{0}", triggerChar.ModelId);
        }

        if (Table.Instance.GetModelProp(targetChar.ModelId) is not { } endModel)
        {
            return Fail("mModelPropEnd == null, ModelId:{0}", targetChar.ModelId);
        }

        (mStart, mEnd) = (new(trigger, startModel), new(target, endModel));
        mEffect = BattleRenderEffect.Create(effectId, Table.DefaultSkinIndex, isSelfFaction: true);
        if (mEffect is not { } effect)
        {
            return false;
        }

        effect.SetParent(null);
        effect.SetPosition(Vector3.Zero);
        // This needs the effect, its row and both ends to be set already, and it comes before Play
        // so that the beam starts in place.
        PositionChange(trigger.WorldPosition, target.WorldPosition);
        effect.Play(1, 0);
        return true;
    }

    public void Release() => Destroy(immediate: true);

    public void Reset() => (mEffect, mEffectProp, mStart, mEnd) = (null, null, null, null);

    /// <summary>The tether has ended or snapped: the beam lingers for as long as its row says.</summary>
    public void BreakMagic() => Destroy(immediate: false);

    /// <summary>
    /// A beam mounted on a bone follows that bone by itself, so triggerPosition matters only to the
    /// other kind. If the caster is no longer drawn, a bone beam keeps both of its last ends.
    /// </summary>
    public void PositionChange(Vector3 triggerPosition, Vector3 targetPosition)
    {
        if (mEffect is not { } effect || mEffectProp is not { } prop || mStart is not { } start || mEnd is not { } end)
        {
            return;
        }

        var tip = end.Mount(targetPosition, prop.ConnectorMountType);
        if (!prop.IsBonesMount)
        {
            effect.SetLinePosition(start.Mount(triggerPosition, prop.MountType), tip);
        }
        else if (CharOf(start.Entity)?.GetRenderModel() is { } model)
        {
            effect.SetLineStartTransform(model.GetTransform(prop.BonesType));
            effect.SetLineEndPosition(tip);
        }
    }

    private static RenderChar? CharOf(EntityInfo entity) =>
        BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(entity.Eid);

    private static bool Fail(string format, int id)
    {
        SLogger.ErrorFormat(format, id);
        return false;
    }

    private void Destroy(bool immediate)
    {
        // The bone may go back to its pool while the beam lingers, and the instance may serve an unmounted beam next.
        if (mEffectProp is { IsBonesMount: true })
        {
            mEffect?.SetLineStartTransform(null);
        }

        mEffect?.ReleaseToPool(immediate);
        mEffect = null;
    }

    private readonly record struct End(EntityInfo Entity, ModelProp Model)
    {
        /// <summary>
        /// Only the height of the offset is used, so the point lies straight above the feet: feet
        /// at (2, 0, 5) with an offset height of 1.5 give (2, 1.5, 5). The entity's scale is read
        /// on each call, so a change of size moves the point.
        /// </summary>
        public Vector3 Mount(Vector3 feet, CharMountType type) =>
            feet + Vector3.Up * Table.Instance.GetModelMountOffset(Model, type, Entity.Scale).Y;
    }
}
