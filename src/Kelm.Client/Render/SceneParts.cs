namespace Kelm.Game;

/// <summary>Takes the models and free-standing effects of the battle scene from their pools, and gives them back.</summary>
internal static class SceneParts
{
    public const int DefaultSkin = 1;

    /// <summary>A model in its place; null when it cannot be built, which the model logs.</summary>
    public static BattleRenderModel? TakeModel(int modelId, Vector3 position, Quaternion rotation, float scale)
    {
        var model = RenderPool<BattleRenderModel>.Instance.Get();
        if (!model.Init(modelId, DefaultSkin))
        {
            Return(model);
            return null;
        }
        model.SetScale(scale);
        model.SetPosition(position);
        model.SetRotation(rotation);
        return model;
    }

    public static void Return(BattleRenderModel? model)
    {
        if (model is null)
        {
            return;
        }

        model.Release();
        RenderPool<BattleRenderModel>.Instance.Return(model);
    }

    /// <summary>An effect in the own side's colours, not yet played; null for no id or when it cannot be built.</summary>
    public static BattleRenderEffect? TakeEffect(int effectId) =>
        effectId > 0 ? BattleRenderEffect.Create(effectId, DefaultSkin, isSelfFaction: true) : null;
}
