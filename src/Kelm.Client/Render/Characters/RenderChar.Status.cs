/*
 * Turns status effects and control statuses into attached effects, model looks, replacement models
 * and animations. A status effect goes through SetStatusEffect, which looks up its row, applies
 * effect and look, and reports whether a replacement model is involved; the caller then runs
 * ChangeModel. Control statuses are collected by StatusChange, and UpdateAnimationStatus picks the
 * animation from them. Additions and removals must come in pairs, since an entry stays in its list
 * until it is removed or ResetStatus empties both.
 */
namespace Kelm.Game;

// What status effects and control statuses look like.
public sealed partial class RenderChar
{
    // The strongest first: of those in force, it decides the animation.
    private static readonly (CharStatusType Status, EAnimationType Animation)[] ControlAnimations =
    [
        (CharStatusType.BubbleTag, EAnimationType.Float),
        (CharStatusType.SpinModelTag, EAnimationType.Spin),
        (CharStatusType.DizzinessTag, EAnimationType.Stun),
    ];

    /// <summary>
    /// The same status can be in here several times, once for each install, and holds until as many
    /// removals have come.
    /// </summary>
    private readonly List<CharStatusType> mControlStatuses = [];
    /// <summary>
    /// Model ids in the order in which they were added; the last is shown. With 5 and then 8 in it,
    /// 8 is drawn, and removing 8 brings back 5.
    /// </summary>
    private readonly List<int> mChangeModelList = [];

    /// <summary>Shows the status effects that were in force before the character was drawn.</summary>
    public void InitStatusEffect(IReadOnlyList<StatusEffectInfo> statuEffects)
    {
        // Going backwards adds the first entry's model last, so that one is shown if several
        // replace the model.
        for (var i = statuEffects.Count - 1; i >= 0; i--)
        {
            SetStatusEffect((StatusEffectCategory)statuEffects[i].StatusEffectCategory, statuEffects[i].DataId, true);
        }

        // Swaps once for the whole list, not once for each effect.
        if (mChangeModelList.Count > 0)
        {
            ChangeModel();
        }
    }

    public void AddStatusEffect(StatusEffectCategory statusType, int statusId)
    {
        if (SetStatusEffect(statusType, statusId, true))
        {
            ChangeModel();
        }
    }

    public void RemoveStatusEffect(StatusEffectCategory statusType, int statusId)
    {
        if (SetStatusEffect(statusType, statusId, false))
        {
            ChangeModel();
        }
    }

    public void StatusChange(CharStatusType type, bool isInstall)
    {
        // Only the player's own hero gets this effect. The type then leaves at the check below, as
        // it has no control animation.
        if (type == CharStatusType.ShakeJoystickTag && IsOwnHero)
        {
            SetEffect(Table.Instance.GetGlobalInt(GlobalType.ShakeJoystickEffectId), isInstall);
        }

        if (type is not (CharStatusType.DizzinessTag or CharStatusType.SpinModelTag or CharStatusType.BubbleTag))
        {
            return;
        }

        if (isInstall)
        {
            mControlStatuses.Add(type);
        }
        else
        {
            mControlStatuses.Remove(type);
        }

        UpdateAnimationStatus();
    }

    /// <summary>
    /// A Normal effect without a row falls to the last case and yields 0 for both effect and model.
    /// Only the Normal kind can bring a look or a replacement model.
    /// </summary>
    private static (int EffectId, ModelStatusEffect Look, int ModelId) GetStatusEffect(
        StatusEffectCategory category,
        int id
    ) =>
        category switch
        {
            StatusEffectCategory.Normal when Table.Instance.GetStatusEffectProp(id) is { } row => (
                row.EffectId,
                row.ModelStatusEffect,
                row.ReplaceModel
            ),
            StatusEffectCategory.Trigger => (Table.Instance.GetTriggerStatusEffectProp(id)?.EffectId ?? 0, default, 0),
            StatusEffectCategory.DamageChange => (
                Table.Instance.GetDamageChangeStatusEffectProp(id)?.EffectId ?? 0,
                default,
                0
            ),
            _ => default,
        };

    /// <returns>Whether the status effect replaces the model.</returns>
    private bool SetStatusEffect(StatusEffectCategory category, int id, bool isOn)
    {
        var (effectId, look, modelId) = GetStatusEffect(category, id);
        SetEffect(effectId, isOn);
        // Without a model the look is skipped, but a replacement id is still recorded below.
        if (mRenderModel is { } model)
        {
            SetModelStatusEffect(model, look, isOn);
        }

        if (modelId <= 0)
        {
            return false;
        }

        if (isOn)
        {
            mChangeModelList.Add(modelId);
        }
        else
        {
            mChangeModelList.Remove(modelId);
        }

        return true;
    }

    private static void SetModelStatusEffect(BattleRenderModel model, ModelStatusEffect look, bool isOn)
    {
        Action? change = look switch
        {
            ModelStatusEffect.Golden => isOn ? model.SetGolden : model.ResetGolden,
            ModelStatusEffect.Frozen => isOn ? model.SetFrozen : model.ReSetFrozen,
            ModelStatusEffect.Transparent => isOn ? model.SetAlpha : model.ResetAlpha,
            ModelStatusEffect.RedTransparent => isOn ? model.SetRed : model.ResetRed,
            _ => null,
        };
        change?.Invoke();
    }

    /// <summary>Switches to the latest replacement model, or back to the character's own.</summary>
    private void ChangeModel()
    {
        var modelId = mChangeModelList is [.., var latest] ? latest : RenderCharMgr.GetModelId(mEntityInfo);
        // If there is no present model, or no new one can be had, nothing is swapped.
        if (mRenderModel is not { } old || CreateModel(modelId) is not { } model)
        {
            return;
        }

        model.SetNeedMoveEffects(old.GetModelEffectController());
        (mRenderModel, ModelId) = (model, modelId);
        // The listener rides on the own hero's model, and on the camera while that hero is dead.
        if (IsOwnHero && !mIsDeadState)
        {
            AudioMgr.Instance.SetListenerParentToTarget(model.GetTransform());
        }

        // Comes after the effects and the listener have been handed to the new model, as the old
        // one is given away here.
        SceneParts.Return(old);
        // Visibility and animation are set again once mRenderModel has been replaced, because the
        // new model did not go through the earlier calls.
        UpdateVisible(mRendererViewStatus);
        UpdateAnimationStatus();
    }

    private void UpdateAnimationStatus()
    {
        // A dead body's animation is left to the death code, so a status that ends or a flinch
        // that finishes does not disturb it.
        if (mIsDeadState)
        {
            return;
        }

        foreach (var (status, animation) in ControlAnimations)
        {
            if (!mControlStatuses.Contains(status))
            {
                continue;
            }

            PlayOrCrassFadeAnimation(animation);
            return;
        }
        // With no control status in force, only Idle and Run are set again; in another state no
        // animation is started here.
        if (MirroredState is CharStateType.Idle or CharStateType.Run)
        {
            SetState(MirroredState);
        }
    }

    private void ResetStatus()
    {
        mControlStatuses.Clear();
        mChangeModelList.Clear();
    }
}
