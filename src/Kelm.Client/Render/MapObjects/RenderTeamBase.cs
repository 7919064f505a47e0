namespace Kelm.Game;

/// <summary>
/// A base in the battle scene: it sparks when it is struck, its animation follows its health, and it turns see-through
/// while the player's hero stands behind it.
/// </summary>
public sealed class RenderTeamBase : IRenderEntity
{
    private const float ModelScale = 2.5f;
    private const int ShortestEffectSeconds = 1;

    // Units on the ground from the base's middle: within the first the castle hides a hero behind it, past the second
    // none. The base's walls keep heroes 2.2 from its middle.
    private const float HidingReach = 3;
    private const float ClearReach = 4;

    /// <summary>How much farther from the camera than the base's middle a hero must be to count as wholly behind it.</summary>
    private const float BehindDepth = 1;

    private const float Epsilon = 0.01f;

    private BattleRenderModel? mRenderModel;
    private BattleRenderEffect? mBeAttackEffect;
    private float mEffectEndTime;
    private TeamBaseState mState;
    private string mIdleAnimName = "";
    private Vector3 mPosition;
    private float mFade = 1;

    /// <summary>1 when the base is drawn solid, less while it lets the player's hero behind it show through.</summary>
    public float Fade => mFade;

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

    public void Update()
    {
        var mirror = BattleSystem.Instance;
        var fade =
            mirror.GetEntityInfo(mirror.GetSelfHeroEid()) is { } hero && Camera.Main is { } camera
                ? FadeFor(hero.WorldPosition, camera.Transform.Position)
                : 1;
        // Small steps wait, but not the last one to solid, which leaves the see-through pass.
        if (fade != mFade && (MathF.Abs(fade - mFade) >= Epsilon || fade is 0 or 1))
        {
            mFade = fade;
            mRenderModel?.SetFade(fade);
        }
    }

    // Solid unless the hero is near and on the far side, with the see-through growing as the hero goes nearer and
    // farther behind, so that walking round the base fades it in and out smoothly.
    private float FadeFor(Vector3 hero, Vector3 camera)
    {
        var ground = Vector2.Distance(new(hero.X, hero.Z), new(mPosition.X, mPosition.Z));
        var nearness = Math.Clamp((ClearReach - ground) / (ClearReach - HidingReach), 0, 1);
        var behind = Math.Clamp(
            (Vector3.Distance(camera, hero) - Vector3.Distance(camera, mPosition)) / BehindDepth,
            0,
            1
        );
        return 1 - nearness * behind;
    }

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

    public void Reset() =>
        (mEffectEndTime, mState, mIdleAnimName, mPosition, mFade) = (0, default, "", Vector3.Zero, 1);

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
