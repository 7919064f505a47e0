/*
 * Passes a size change on to the registered callbacks in the order they were added, or to none if
 * none is registered.
 */
namespace Kelm.Game;

/// <summary>Calls back when its rectangle changes size.</summary>
public sealed class RectTransformDimensionsChangeListener : Behaviour, IRectSizeListener
{
    private Action? mCallBack;

    public void RegisterCallBack(Action callBack) => mCallBack += callBack;

    public void UnregisterCallBack(Action callBack) => mCallBack -= callBack;

    public void OnRectSizeChanged() => mCallBack?.Invoke();
}
