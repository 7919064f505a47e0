namespace Kelm.Game;

/// <summary>A base in the battle scene: it sparks when it is struck, and its animation follows its health.</summary>
public sealed class RenderTeamBase : IRenderEntity
{
    private const float ModelScale = 2.5f;
    private const int ShortestEffectSeconds = 1;

    private BattleRenderModel? mRenderModel;
    private BattleRenderEffect? mBeAttackEffect;
    private float mEffectEndTime;
    private TeamBaseState mState;
    private string mIdleAnimName = "";
    private Vector3 mPosition;

    public void Init(EntityInfo entity)
    {
        var table = Table.Instance;
        var isOwn = entity.TeamBaseInfo?.FactionType == (int)BattleSystem.Instance.GetSelfFactionType();
        (mPosition, mState) = (entity.WorldPosition, TeamBaseState.Health);

        mBeAttackEffect = SceneParts.TakeEffect(
            table.GetGlobalInt(isOwn ? GlobalType.TeambaseInjuredRedEffectId : GlobalType.TeambaseInjuredBlueEffectId)
        );
        mBeAttackEffect?.SetParent(null);
        mBeAttackEffect?.SetPosition(mPosition);
        mBeAttackEffect?.SetRotation(entity.WorldRotation);
        mBeAttackEffect?.SetActive(false);

        var modelId = table.GetGlobalInt(isOwn ? GlobalType.OwnTeambaseModelId : GlobalType.EnemyTeambaseModelId);
        mRenderModel = SceneParts.TakeModel(modelId, mPosition, entity.WorldRotation, entity.Scale * ModelScale);
        mRenderModel?.PlayAnimation(EAnimationType.Idle, 1, null);
    }

    public Vector3 GetPosition() => mPosition;

    public void HealthChange(int health)
    {
        PlayAttackEffect();
        var row = Table.Instance.m_TeambaseStateProp.Values.FirstOrDefault(state => state.HealthMin <= health);
        mIdleAnimName = row?.KeepStateAnim ?? mIdleAnimName;
        var state = (TeamBaseState)(row?.Id ?? 0);
        if (state == mState)
        {
            return;
        }

        mState = state;
        if (row is { ChangeStateAnim: not "" and var transition })
        {
            mRenderModel?.PlayAnimation(transition, 1, PlayIdleAnimation);
        }
    }

    public void Release()
    {
        mBeAttackEffect?.ReleaseToPool(immediate: true);
        SceneParts.Return(mRenderModel);
        (mBeAttackEffect, mRenderModel) = (null, null);
    }

    public void Reset() => (mEffectEndTime, mState, mIdleAnimName, mPosition) = (0, default, "", Vector3.Zero);

    // An effect does not report its end. The time for which its row lets it linger is how long it needs.
    private void PlayAttackEffect()
    {
        if (mBeAttackEffect is null || Time.SinceStart < mEffectEndTime)
        {
            return;
        }

        mEffectEndTime = Time.SinceStart + Math.Max(ShortestEffectSeconds, mBeAttackEffect.DelayDestoryTime);
        mBeAttackEffect.SetActive(true);
        mBeAttackEffect.Play(1, 0);
    }

    private void PlayIdleAnimation()
    {
        if (mIdleAnimName != "")
        {
            mRenderModel?.PlayAnimation(mIdleAnimName, 1, null);
        }
    }
}
