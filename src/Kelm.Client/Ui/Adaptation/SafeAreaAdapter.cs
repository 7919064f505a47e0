namespace Kelm.Game;

/// <summary>Marks the root of a screen whose content must keep clear of notches.</summary>
public sealed class SafeAreaAdapter : UiComponent
{
    public void Adapt() => AdaptMgr.Instance.AdaptSafeArea(RectTransform);
}
