namespace Kelm.Game;

/// <summary>The large effects of the screens that frame a battle.</summary>
internal static class BannerEffects
{
    /// <summary>Plays an effect at a node, some sorting steps above the screen. The caller releases it.</summary>
    public static UIEffect? PlayEffectOver(this ViewBase view, EUIEffectType type, Transform node, int steps)
    {
        if (view.GetUIEffect(type) is not { } effect)
        {
            return null;
        }

        effect.AttachTo(node);
        view.SetChildLayer(effect.GetObj(), steps);
        effect.Play();
        return effect;
    }
}
