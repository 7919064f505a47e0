/*
 * Prepares up to three effects for one zone and plays them at the place given to Init. They are
 * created hidden, and Init starts either the wind-up or the main effect; the later calls show the
 * main or finishing one. Release hands them back to the pool.
 */
namespace Kelm.Game;

/// <summary>The effects of a zone on the ground: its wind-up, its beat and its last blow.</summary>
public sealed class RenderAreaMagic : IRenderMagic
{
    private Vector3 mPosition;
    private Quaternion mRatation;
    private BattleRenderEffect? mEffect;
    private BattleRenderEffect? mDelayEffect;
    private BattleRenderEffect? mFinishEffect;

    public bool Init(int areaMagicId, Vector3 position, Quaternion rotation, bool playDelayEffect, bool isSelfFaction)
    {
        if (Table.Instance.GetAreaMagicProp(areaMagicId) is not { } prop)
        {
            SLogger.ErrorFormat("AreaMagicProp is null. id:{0}", areaMagicId);
            return false;
        }
        (mPosition, mRatation) = (position, rotation);
        mEffect = CreateHidden(prop.EffectId, isSelfFaction);
        mDelayEffect = CreateHidden(prop.DelayEffectId, isSelfFaction);
        mFinishEffect = CreateHidden(prop.FinishEffectId, isSelfFaction);
        Play(playDelayEffect ? mDelayEffect : mEffect);
        // True when at least one effect exists, even if the one just chosen is missing: a zone
        // without a wind-up effect can show nothing until PlayEffect.
        return (mEffect ?? mDelayEffect ?? mFinishEffect) is not null;
    }

    public void Release()
    {
        mEffect?.ReleaseToPool(immediate: false);
        mDelayEffect?.ReleaseToPool(immediate: false);
        mFinishEffect?.ReleaseToPool(immediate: false);
        Reset();
    }

    /// <summary>
    /// Only forgets the references, so Release must return the effects before calling it.
    /// </summary>
    public void Reset() => mEffect = mDelayEffect = mFinishEffect = null;

    public void PlayEffect() => Play(mEffect);

    public void PlayFinishEffect() => Play(mFinishEffect);

    private static BattleRenderEffect? CreateHidden(int effectId, bool isSelfFaction)
    {
        // An id of 0 means that the zone has no such effect.
        var effect = effectId == 0 ? null : BattleRenderEffect.Create(effectId, Table.DefaultSkinIndex, isSelfFaction);
        effect?.SetActive(false);
        return effect;
    }

    private void Play(BattleRenderEffect? effect)
    {
        effect?.SetActive(true);
        effect?.Play(mPosition, mRatation, 1, 0);
    }
}
