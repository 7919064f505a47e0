namespace Kelm.Game;

/// <summary>Calls back when an animator's clip reaches its end.</summary>
public static class AnimatorEventHelper
{
    private const string OverCall = nameof(AnimatorEventCallBack.OverCall);

    /// <summary>The clip keeps its end event for good, and the listener hears that of any of the animator's clips.</summary>
    public static AnimatorEventCallBack AddOverCallBack(Animator animator, string clipName, Action callback)
    {
        var relay = animator.SceneObject.GetOrAddComponent<AnimatorEventCallBack>();
        relay.AddOverCallBack(callback);
        if (animator.GetState(clipName)?.Clip is { } clip && !clip.Events.Exists(e => e.MethodName == OverCall))
        {
            clip.AddEvent(clip.Length, OverCall);
        }

        return relay;
    }

    public static void RemoveOverCallBack(Animator animator, Action callback) =>
        animator.GetComponent<AnimatorEventCallBack>()?.RemoveOverCallBack(callback);

    public static void RemoveAllOverCallBack(Animator animator) =>
        animator.GetComponent<AnimatorEventCallBack>()?.Release();
}
