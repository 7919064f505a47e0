/*
 * Forwards effect requests to the model's effect controller, filling in the model's own skin where
 * the caller names none. Init takes the controller from its pool and starts the lasting effects
 * through InitEffect; while the field is null, requests are dropped. The two private methods at
 * the end are not called directly: Init hands them to the animation controller as event handlers.
 */
namespace Kelm.Game;

public sealed partial class BattleRenderModel
{
    private ModelEffectController? mModelEffectController;

    public ModelEffectController? GetModelEffectController() => mModelEffectController;

    /// <summary>
    /// Nothing is remembered here, so a call made before Init has built the two controllers is
    /// lost.
    /// </summary>
    public void SetSelfFaction(bool isSelfFaction)
    {
        mModelEffectController?.SetSelfFaction(isSelfFaction);
        mMaterialController?.SetSide(isSelfFaction);
    }

    /// <summary>Plays the effects that the model always wears.</summary>
    public void InitEffect()
    {
        // A null list is read as empty, so a model without such effects plays none.
        foreach (var effectId in Table.Instance.GetModelMountEffect(GetModelId()) ?? [])
        {
            PlayEffect(effectId, 1);
        }
    }

    public void PlayEffect(int effectId, float speed = 1) => PlayModelEffect(effectId, GetSkinId(), speed, 0);

    public void PlayModelEffect(int effectId, int skinId, float speed, float startTime) =>
        mModelEffectController?.PlayModelEffect(effectId, skinId, speed, startTime);

    public void ReleaseEffect(int effectId) => ReleaseModelEffect(effectId, GetSkinId());

    public void ReleaseModelEffect(int effectId, int skinId) =>
        mModelEffectController?.ReleaseModelEffect(effectId, skinId);

    /// <summary>Plays one of a skill effect's hit effects, in the attacker's skin.</summary>
    public void PlayEffectDamaged(SkillEffectProp? skillEffect, int skinId)
    {
        // A missing skill effect and a null or empty list all end here, so an index is never drawn
        // from an empty list.
        if (skillEffect?.HitEffectId is { Count: > 0 } ids)
        {
            mModelEffectController?.PlayDamagedEffect(ids[VisualRandom.Range(0, ids.Count)], skinId, 1, 0);
        }
    }

    /// <summary>Takes over the lasting effects of the model that this one replaces, before that one is released.</summary>
    public void SetNeedMoveEffects(ModelEffectController? old)
    {
        if (old is not null)
        {
            mModelEffectController?.AddNeedMoveEffects(old);
        }
    }

    public void ResumeEffect() => mModelEffectController?.Resume();

    private void PlayAnimationEffect(int effectId, float speed, float startTime) =>
        mModelEffectController?.PlayAnimationEffect(effectId, GetSkinId(), speed, startTime);

    private void ReleaseAnimationEffect() => mModelEffectController?.ReleaseAnimationEffect();
}
