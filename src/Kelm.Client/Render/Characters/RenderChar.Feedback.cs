/*
 * Keeps the timers behind a character's hit effects: red tint, flash, model shake and frozen
 * copies. The public methods start them, and FeedbackUpdate advances them by the frame's time. Red
 * and flash exclude each other: SetDamageRed is refused during a flash, and SetFlash takes the red
 * off first. InitFeedback has to read the durations before the red tint can be timed by them. The
 * copies belong to the list here and go back to SceneParts when their time is up or through
 * ReleaseModelClone.
 */
namespace Kelm.Game;

// What a hit looks like, and the after-images of a dash. Times are seconds.
public sealed partial class RenderChar
{
    private readonly List<BattleRenderModel> mBattleRenderModelClones = new(4);
    private Action? mOnHitReactionEnd;

    private float mDamageRedTime;
    private float mPerpareDamageRedTime;
    private bool mIsDamageRedOn;
    /// <summary>
    /// True while a new red tint is refused. It starts as true, so the first tint also has to wait
    /// out the interval.
    /// </summary>
    private bool mPerpareDamageRed = true;
    private float mDamageRedElapse;
    private float mPerpareDamageRedElapse;

    private bool mIsFlash;
    private int mFlashCount;
    private float mFlashElapse;
    private float mFlashInterval;

    private bool mIsModelShakeOn;
    private float mModelShakeLeft;

    public void PlayEffectDamaged(SkillEffectProp skillEffectProp) =>
        mRenderModel?.PlayEffectDamaged(skillEffectProp, SceneParts.DefaultSkin);

    /// <summary>An NPC flinches, but only when it has nothing else to show.</summary>
    public void PlayBeAttackAnim()
    {
        if (
            mEntityInfo?.NpcInfo is not null
            && MirroredState == CharStateType.Idle
            && !mIsDeadState
            && mControlStatuses.Count == 0
        )
        {
            // When the flinch ends, UpdateAnimationStatus picks the animation that then applies.
            // The delegate is kept, so later hits create no new one.
            mRenderModel?.PlayAnimation(EAnimationType.Hit, 1, mOnHitReactionEnd ??= UpdateAnimationStatus);
        }
    }

    public void SetDamageRed()
    {
        if (mRenderModel is null || mIsFlash || mPerpareDamageRed || mIsDamageRedOn)
        {
            return;
        }

        mIsDamageRedOn = true;
        mRenderModel.SetDamagedRed();
    }

    /// <summary>White and black by turns.</summary>
    public void SetFlash()
    {
        if (mRenderModel is null)
        {
            return;
        }

        ResetDamageRed();
        (mIsFlash, mFlashElapse) = (true, 0);
        mFlashCount = Table.Instance.GetGlobalInt(GlobalType.RenderCharFlashCount);
        // mIsFlash is already set, so a count of 0 shows no white here and is ended by
        // FlashUpdate.
        if (mFlashCount == 0)
        {
            return;
        }

        // One colour lasts one interval: 10 in the table gives 0.1 s. Math.Max keeps an entry of 0
        // from making the interval infinite.
        mFlashInterval = 1f / Math.Max(1, Table.Instance.GetGlobalInt(GlobalType.RenderCharFlashHz));
        // The white set below uses up the first count. With 4, FlashUpdate then shows black, white
        // and black, and the interval after that ends the flash.
        mFlashCount--;
        mRenderModel.SetFlashWhite();
    }

    /// <param name="totalTime">Milliseconds.</param>
    public void StartModelShake(
        int totalTime,
        int shakeFrame,
        int direction,
        int range,
        int decayPercent,
        int decayCount
    )
    {
        // A running shake is not restarted. The time kept in mModelShakeLeft only tells when the
        // next one may start.
        if (mRenderModel is null || mIsModelShakeOn)
        {
            return;
        }

        (mIsModelShakeOn, mModelShakeLeft) = (true, totalTime / 1000f);
        mRenderModel.StartModelShake(mModelShakeLeft, shakeFrame, direction, range, decayPercent, decayCount);
    }

    /// <summary>Leaves a see-through copy behind, frozen in the present pose.</summary>
    public void CreateModelClone(int delayDestoryTimeMs)
    {
        if (mRenderModel is null || SceneParts.TakeModel(ModelId, mPosition, mRotation, mScale) is not { } clone)
        {
            return;
        }

        clone.ResumeAnimation(mRenderModel.PlayingAnimationName(), 1, mRenderModel.PlayingAnimationNormalizedTime());
        // Comes after the pose has been set: the copy needs its animation for that, and must not
        // play on from there.
        clone.SetAnimationEnable(false);
        clone.SetAlpha();
        clone.DelayDestoryTime = delayDestoryTimeMs / 1000f;
        mBattleRenderModelClones.Add(clone);
    }

    public void AttackTeamBase()
    {
        var effectId = Table.Instance.GetGlobalInt(
            mIsSelfFaction ? GlobalType.SoldierAttackTeamBaseBlueEffectId : GlobalType.SoldierAttackTeamBaseRedEffectId
        );
        if (effectId <= 0 || mRenderModel is null)
        {
            return;
        }

        var effects = BattleRenderMgr.Instance.RenderGameEffectMgr;
        effects.CreateEffect(
            effectId,
            BattleSystem.Instance.BattleTime,
            0,
            0,
            mRenderModel.GetPosition(),
            Quaternion.Identity
        );
    }

    private void InitFeedback()
    {
        mDamageRedTime = Table.Instance.GetGlobalInt(GlobalType.OnceDamageRedDurationTime) / 1000f;
        mPerpareDamageRedTime = Table.Instance.GetGlobalInt(GlobalType.TwiceDamageRedIntervalTime) / 1000f;
    }

    private void FeedbackUpdate()
    {
        if (mIsModelShakeOn)
        {
            mIsModelShakeOn = (mModelShakeLeft -= Time.Delta) >= 0;
        }

        DamageRedUpdate();
        FlashUpdate();
        ModelCloneUpdate();
    }

    private void DamageRedUpdate()
    {
        if (mPerpareDamageRed)
        {
            // With an interval of 0.5 s and 0.2 s of red, two tints begin at least 0.7 s apart.
            if ((mPerpareDamageRedElapse += Time.Delta) > mPerpareDamageRedTime)
            {
                (mPerpareDamageRed, mPerpareDamageRedElapse) = (false, 0);
            }
        }
        else if (mIsDamageRedOn && (mDamageRedElapse += Time.Delta) > mDamageRedTime)
        {
            ResetDamageRed();
        }
    }

    /// <summary>
    /// Starts the interval that bars the next red, even if no red was on. An interval already
    /// running keeps its elapsed time, which is not set to 0 here.
    /// </summary>
    private void ResetDamageRed()
    {
        (mIsDamageRedOn, mDamageRedElapse, mPerpareDamageRed) = (false, 0, true);
        mRenderModel?.ResetDamagedRed();
    }

    private void FlashUpdate()
    {
        if (!mIsFlash || (mFlashElapse += Time.Delta) < mFlashInterval)
        {
            return;
        }

        // Carries the surplus over instead of starting from 0, so that uneven frames do not slow
        // the rhythm.
        mFlashElapse -= mFlashInterval;
        mIsFlash = mFlashCount > 0;
        if (!mIsFlash)
        {
            mRenderModel?.ResetFlash();
        }
        else if (mFlashCount-- % 2 == 1)
        {
            mRenderModel?.SetFlashBlack();
        }
        else
        {
            mRenderModel?.SetFlashWhite();
        }
    }

    private void ModelCloneUpdate()
    {
        // Runs backwards because RemoveAt moves the later entries down.
        for (var i = mBattleRenderModelClones.Count - 1; i >= 0; i--)
        {
            var clone = mBattleRenderModelClones[i];
            if ((clone.DelayDestoryTime -= Time.Delta) > 0)
            {
                continue;
            }

            SceneParts.Return(clone);
            mBattleRenderModelClones.RemoveAt(i);
        }
    }

    /// <summary>
    /// Gives the copies back before their time is up. ResetFeedback does not do this, as it sets
    /// only the timers and flags.
    /// </summary>
    private void ReleaseModelClone()
    {
        foreach (var clone in mBattleRenderModelClones)
        {
            SceneParts.Return(clone);
        }

        mBattleRenderModelClones.Clear();
    }

    private void ResetFeedback()
    {
        mIsDamageRedOn = mIsFlash = mIsModelShakeOn = false;
        mDamageRedElapse = mPerpareDamageRedElapse = mFlashElapse = mFlashInterval = mModelShakeLeft = 0;
        (mPerpareDamageRed, mFlashCount) = (true, 0);
    }
}
