/*
 * Holds the visible state of a single character and passes it on to its model. Init stores the
 * placement and faction before it builds the model, since CreateModel reads them from the fields.
 * Later calls go through mRenderModel with a null check, so they still work when no model is held.
 * Update runs either the death or the movement step, then the feedback. At the end of a use,
 * Release hands the model back and Reset returns the fields to their starting values, in that
 * order.
 */
namespace Kelm.Game;

/// <summary>The drawn form of one hero or NPC. Without a model, its operations only keep their values.</summary>
public sealed partial class RenderChar : IPoolObj
{
    private EntityInfo? mEntityInfo;
    private BattleRenderModel? mRenderModel;
    private RendererViewStatus mRendererViewStatus;
    private OutlineType mOutline;
    /// <summary>
    /// Kept apart from the model so that CreateModel can give the same fade to a model built later.
    /// </summary>
    private float mFade = 1;
    private bool mIsSelfFaction;

    public int Eid { get; private set; }

    /// <summary>The model on show, which a status effect may have replaced.</summary>
    public int ModelId { get; private set; }

    internal bool IsOwnHero => BattleSystem.Instance.IsSelfHero(Eid);

    /// <summary>
    /// The hero's state is taken first, then the NPC's; with neither, or with no entity, it is the
    /// state numbered 0.
    /// </summary>
    internal CharStateType MirroredState =>
        (CharStateType)(mEntityInfo?.HeroInfo?.CharState ?? mEntityInfo?.NpcInfo?.CharState ?? 0);

    /// <summary>
    /// Returns false when no model could be made. The fields are filled by then and InitFeedback
    /// has not run, so the caller has to recycle the object, as CreateRenderChar does.
    /// </summary>
    public bool Init(
        EntityInfo entityInfo,
        int modelId,
        Vector3 position,
        Quaternion rotation,
        float scale,
        bool isSelfFaction
    )
    {
        (mEntityInfo, Eid, ModelId, mIsSelfFaction) = (entityInfo, entityInfo.Eid, modelId, isSelfFaction);
        // Placement has to be set before CreateModel, which passes mPosition, mRotation and mScale
        // on to the new model.
        mPosition = mLogicPosition = position;
        mRotation = mLogicRotation = rotation;
        mScale = scale;
        mRenderModel = CreateModel(modelId);
        if (mRenderModel is null)
        {
            return false;
        }

        InitFeedback();
        return true;
    }

    public void Update()
    {
        // Once dead, the character is driven by DeadUpdate in place of the smoothed movement;
        // feedback goes on in both cases.
        if (mIsDeadState)
        {
            DeadUpdate();
        }
        else
        {
            SmoothUpdate();
        }

        FeedbackUpdate();
    }

    /// <summary>
    /// Can run twice for one character: OnMsgAttackTeamBase calls it while the entry stays
    /// registered, and Recycle calls it again later, by then with mRenderModel already null.
    /// </summary>
    public void Release()
    {
        SceneParts.Return(mRenderModel);
        mRenderModel = null;
        ReleaseModelClone();
    }

    /// <summary>
    /// Drops the model reference without handing the model back, so Release has to come first.
    /// </summary>
    public void Reset()
    {
        (mEntityInfo, mRenderModel, Eid, ModelId, mIsSelfFaction) = (null, null, 0, 0, false);
        (mRendererViewStatus, mOutline, mFade) = (RendererViewStatus.None, OutlineType.None, 1);
        ResetPlacement();
        ResetDeath();
        ResetStatus();
        ResetFeedback();
    }

    public BattleRenderModel? GetRenderModel() => mRenderModel;

    /// <summary>Skill animations come by name, and death has its own event.</summary>
    public void SetState(CharStateType state)
    {
        // A state other than these three starts no animation here.
        if (state == CharStateType.Idle)
        {
            PlayOrCrassFadeAnimation(EAnimationType.Idle);
        }
        else if (state == CharStateType.Run)
        {
            PlayOrCrassFadeAnimation(EAnimationType.Run);
        }
        else if (state == CharStateType.Born)
        {
            PlayOrCrassFadeAnimation(EAnimationType.Born);
        }
    }

    public void PlayOrCrassFadeAnimation(EAnimationType animationType, float speed = 1)
    {
        // Run, Born and Hit start directly, while the others, such as Idle, are blended in from
        // the present animation.
        if (animationType is EAnimationType.Run or EAnimationType.Born or EAnimationType.Hit)
        {
            mRenderModel?.PlayAnimation(animationType, speed, null);
        }
        else
        {
            mRenderModel?.CrassFadeAnimation(animationType, speed);
        }
    }

    public void CrassFadeAnimation(string name, float speed) => mRenderModel?.CrassFadeAnimation(name, speed);

    public void UpdateVisible(RendererViewStatus showState)
    {
        // A status without a case below is stored but leaves the model as it is.
        mRendererViewStatus = showState;
        switch (showState)
        {
            case RendererViewStatus.Expose:
                mRenderModel?.SetVisible(true);
                mRenderModel?.ReSetTransparant();
                break;
            case RendererViewStatus.Hide:
                // Transparency left by an earlier Transparent status is taken off before the model
                // is hidden.
                mRenderModel?.ReSetTransparant();
                mRenderModel?.SetHide();
                break;
            case RendererViewStatus.Transparent:
                mRenderModel?.SetVisible(true);
                mRenderModel?.SetTransparant();
                break;
        }
    }

    public void InitOutline(OutlineType outline)
    {
        mOutline = outline;
        mRenderModel?.InitOutline(outline);
    }

    /// <param name="fade">From 0, the strongest fade, to 1, none.</param>
    public void SetFade(float fade)
    {
        mFade = fade;
        mRenderModel?.SetFade(fade);
    }

    public void PlaySound(int soundId) => mRenderModel?.PlaySound(soundId);

    /// <summary>Adds a reference to an effect on the model. An id of 0 is no effect.</summary>
    public void PlayEffect(int effectId)
    {
        if (effectId > 0)
        {
            mRenderModel?.PlayEffect(effectId, 1);
        }
    }

    public void ReleaseEffect(int effectId)
    {
        if (effectId > 0)
        {
            mRenderModel?.ReleaseEffect(effectId);
        }
    }

    /// <summary>
    /// On and off must come in pairs with the same id, because on adds a reference and off gives
    /// one back.
    /// </summary>
    public void SetEffect(int effectId, bool isOn)
    {
        if (isOn)
        {
            PlayEffect(effectId);
        }
        else
        {
            ReleaseEffect(effectId);
        }
    }

    /// <summary>The effect stays for as long as its row lets it linger.</summary>
    public void PlayEffectOnce(int effectId)
    {
        // The reference is given back at once, so this call leaves none behind that a later
        // ReleaseEffect would have to match.
        PlayEffect(effectId);
        ReleaseEffect(effectId);
    }

    /// <summary>
    /// Outline, fade and faction come from the fields, so a replacement model starts with the same
    /// look as the last. The view status is not among them; CreateRenderChar sends it through
    /// UpdateVisible after Init.
    /// </summary>
    private BattleRenderModel? CreateModel(int modelId)
    {
        var model = SceneParts.TakeModel(modelId, mPosition, mRotation, mScale);
        model?.InitOutline(mOutline);
        model?.SetFade(mFade);
        model?.SetSelfFaction(mIsSelfFaction);
        return model;
    }
}
