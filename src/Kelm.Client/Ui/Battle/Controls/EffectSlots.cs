namespace Kelm.Game;

/// <summary>The effects of a screen or an item: each is made when first wanted, and kept until it is released.</summary>
internal sealed class EffectSlots(ViewBase view, ESubItemType itemType = ESubItemType.None)
{
    private readonly Dictionary<EUIEffectType, UIEffect> mEffects = [];

    public UIEffect? this[EUIEffectType type] => mEffects.GetValueOrDefault(type);

    /// <param name="layer">Above the screen's own graphics.</param>
    /// <returns>Null when it cannot be made.</returns>
    public UIEffect? Get(EUIEffectType type, Transform parent, int layer = 1, float lift = 0)
    {
        if (this[type] is { } kept)
        {
            return kept;
        }

        if (view.GetUIEffect(type, itemType) is not { } effect)
        {
            return null;
        }

        effect.AttachTo(parent);
        effect.SetLocalPosition(new Vector2(0, lift));
        view.SetChildLayer(effect.GetObj(), layer);
        return mEffects[type] = effect;
    }

    /// <summary>Shows it from its start.</summary>
    public UIEffect? Play(EUIEffectType type, Transform parent, int layer = 1, float lift = 0)
    {
        var effect = Get(type, parent, layer, lift);
        effect?.SetActive(true);
        effect?.Play();
        return effect;
    }

    public void Hide(EUIEffectType type) => this[type]?.SetActive(false);

    public void Release(EUIEffectType type)
    {
        if (mEffects.Remove(type, out var effect))
        {
            effect.Release();
        }
    }

    public void ReleaseAll()
    {
        foreach (var effect in mEffects.Values)
        {
            effect.Release();
        }

        mEffects.Clear();
    }
}
