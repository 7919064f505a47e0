/*
 * Stores the ease and loops that TweenAct reads as it creates its tween, so set them before
 * playing; the generic return keeps the concrete type along the chain.
 */
namespace Kelm.Game;

/// <summary>The chainable settings of an action that tweens.</summary>
public static class TweenActOptions
{
    public static T SetEase<T>(this T act, Ease ease)
        where T : TweenAct
    {
        act.Ease = ease;
        return act;
    }

    public static T SetLoops<T>(this T act, int loops, LoopType loopType = LoopType.Restart)
        where T : TweenAct
    {
        act.Loops = (loops, loopType);
        return act;
    }
}
