/*
 * Shows a model that plays its birth once and then idles, together with an effect started at the
 * same place. PlayAnimationDead sets Delete only when the death animation ends, and the manager's
 * Update then releases the item.
 */
namespace Kelm.Game;

/// <summary>A gather item in the battle scene. It stays until its death animation has ended.</summary>
public sealed class RenderGatherItem : IRenderEntity
{
    private BattleRenderModel? mRenderModel;
    private BattleRenderEffect? mEffect;

    public bool Delete { get; private set; }

    public void Init(Vector3 position, Quaternion rotation)
    {
        var table = Table.Instance;
        mRenderModel = SceneParts.TakeModel(
            table.GetGatherEventOptionInt(GatherEventOptionType.GatherItemModelId),
            position,
            rotation,
            1
        );
        if (mRenderModel is null)
        {
            return;
        }

        // The callback reads the field when the birth ends, so nothing is played if Release has
        // cleared it by then.
        mRenderModel.PlayAnimation(EAnimationType.Born, 1, () =>
            mRenderModel?.PlayAnimation(EAnimationType.Idle, 1, null)
        );
        mEffect = SceneParts.TakeEffect(table.GetGatherEventOptionInt(GatherEventOptionType.GatherItemPickupEffectId));
        mEffect?.Play(position, rotation, 1, 0);
    }

    public void PlayAnimationDead() => mRenderModel?.PlayAnimation(EAnimationType.Dead, 1, () => Delete = true);

    public void Release()
    {
        SceneParts.Return(mRenderModel);
        // Not immediate, so the effect may outlast the model.
        mEffect?.ReleaseToPool(immediate: false);
        (mRenderModel, mEffect) = (null, null);
    }

    public void Reset() => Delete = false;
}
