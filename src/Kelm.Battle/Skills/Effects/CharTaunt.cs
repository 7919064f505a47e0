namespace Kelm.Battle;

/// <summary>The stack of characters that taunt this one; the latest is its forced target.</summary>
public sealed class CharTaunt : EntityComponent
{
    private readonly List<ObjHandle> mTauntTargets = new(4);

    /// <summary>For each source's entity id, the status through which it taunts.</summary>
    private readonly Dictionary<int, int> mTargetBuffDic = [];

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<ObjHandle, bool, CharStatusType>? mOnTargetStatusChange;
    private Action<Entity, Entity?>? mOnTargetDead;
    private Action? mOnTargetInvadeSuccess;
    private Action? mOnTargetInvadeBackSuccess;

    public BTEvent<ObjHandle> OnSetTarget { get; } = new();
    public BTEvent OnClearTarget { get; } = new();

    public void Init()
    {
        mTauntTargets.Clear();
        mTargetBuffDic.Clear();
    }

    public void AddTauntTarget(ObjHandle handle, int statusEffectId)
    {
        var index = mTauntTargets.IndexOf(handle);
        var top = mTauntTargets.Count - 1;
        if (top >= 0)
        {
            if (index == top)
            {
                return;
            }
            ClearTauntTarget(mTauntTargets[top], needInvokeCb: false);
        }
        if (index < 0)
        {
            mTauntTargets.Add(handle);
            mTargetBuffDic[handle.inner_id] = statusEffectId;
        }
        else
        {
            (mTauntTargets[index], mTauntTargets[top]) = (mTauntTargets[top], handle);
        }
        SetTauntTarget(handle);
    }

    public void RemoveTauntTarget(ObjHandle handle)
    {
        var index = mTauntTargets.IndexOf(handle);
        if (index < 0)
        {
            return;
        }
        mTauntTargets.RemoveAt(index);
        mTargetBuffDic.Remove(handle.inner_id);
        if (index < mTauntTargets.Count)
        {
            return;
        }
        var hasSuccessor = index > 0 && mTauntTargets[^1].IsValid<Entity>();
        ClearTauntTarget(handle, needInvokeCb: !hasSuccessor);
        if (hasSuccessor)
        {
            SetTauntTarget(mTauntTargets[^1]);
        }
    }

    public override void Release()
    {
        // The source outlives this component, and must not call it once it serves another character.
        if (mTauntTargets.Count > 0)
        {
            ClearTauntTarget(mTauntTargets[^1], needInvokeCb: false);
        }
    }

    public override void Reset()
    {
        ClearEvent();
        mTauntTargets.Clear();
        mTargetBuffDic.Clear();
    }

    private void ClearEvent()
    {
        OnSetTarget.Clear();
        OnClearTarget.Clear();
    }

    private void SetTauntTarget(ObjHandle handle)
    {
        if (handle.Get<Entity>() is not { } source)
        {
            return;
        }
        source.charStatus?.OnStatusChange.Add(mOnTargetStatusChange ??= OnTargetStatusChange);
        source.charState?.OnDead.Add(mOnTargetDead ??= OnTargetDead);
        source.invade?.OnInvadeSuccess.Add(mOnTargetInvadeSuccess ??= OnTargetInvadeSuccess);
        source.invade?.OnInvadeBackSuccess.Add(mOnTargetInvadeBackSuccess ??= OnTargetInvadeBackSuccess);
        OnSetTarget.Invoke(handle);
    }

    // The end is told even when the source has left the world, or the source that would follow it has: otherwise
    // the character would stay forced onto a target that no longer exists.
    private void ClearTauntTarget(ObjHandle handle, bool needInvokeCb)
    {
        if (handle.Get<Entity>() is { } source)
        {
            source.charStatus?.OnStatusChange.Remove(mOnTargetStatusChange ??= OnTargetStatusChange);
            source.charState?.OnDead.Remove(mOnTargetDead ??= OnTargetDead);
            source.invade?.OnInvadeSuccess.Remove(mOnTargetInvadeSuccess ??= OnTargetInvadeSuccess);
            source.invade?.OnInvadeBackSuccess.Remove(mOnTargetInvadeBackSuccess ??= OnTargetInvadeBackSuccess);
        }
        if (needInvokeCb)
        {
            OnClearTarget.Invoke();
        }
    }

    private void OnTargetStatusChange(ObjHandle handle, bool isAdd, CharStatusType statusType)
    {
        if (statusType != CharStatusType.ImmuneSelect)
        {
            return;
        }
        if (isAdd)
        {
            OnClearTarget.Invoke();
        }
        else if (mTauntTargets.Count > 0)
        {
            OnSetTarget.Invoke(mTauntTargets[^1]);
        }
    }

    private void OnTargetDead(Entity target, Entity? trigger) => EndCurrentTaunt();

    private void OnTargetInvadeSuccess() => EndCurrentTaunt();

    private void OnTargetInvadeBackSuccess() => EndCurrentTaunt();

    // Removing the status undoes its taunt row, which comes back to RemoveTauntTarget.
    private void EndCurrentTaunt()
    {
        if (mTauntTargets.Count > 0 && mTargetBuffDic.TryGetValue(mTauntTargets[^1].inner_id, out var statusId))
        {
            entity.charNormalStatusEffect.RemoveStatusEffect(statusId);
        }
    }
}
