namespace Kelm.Game;

/// <summary>Passes the animation event "OverCall" of the animator on its object to listeners.</summary>
public sealed class AnimatorEventCallBack : Behaviour
{
    private event Action? CallBacks;

    /// <summary>A listener is held once, however often it is added, and keeps the place it was first given.</summary>
    public void AddOverCallBack(Action callback)
    {
        if (CallBacks?.GetInvocationList().Contains(callback) != true)
        {
            CallBacks += callback;
        }
    }

    public void RemoveOverCallBack(Action callback) => CallBacks -= callback;

    public void Release() => CallBacks = null;

    public void OverCall() => CallBacks?.Invoke();

    protected override void OnDestroyed() => Release();
}
