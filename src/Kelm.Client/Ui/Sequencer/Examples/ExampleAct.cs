/*
 * Logs each step, then hands it to TweenAct, so a subclass supplies the start state and the tween.
 */
namespace Kelm.Game;

/// <summary>An action that writes each step of its life to the log.</summary>
public abstract class ExampleAct(float duration) : TweenAct(duration, Ease.Default)
{
    protected virtual string PlayMessage => $"开始播放{GetType().Name}";

    protected override void ActPlay()
    {
        EngineLog.Info(PlayMessage);
        base.ActPlay();
    }

    protected override void ActComplete()
    {
        EngineLog.Info($"{GetType().Name}播放完成");
        base.ActComplete();
    }

    protected override void ActRelease()
    {
        EngineLog.Info($"{GetType().Name}释放");
        base.ActRelease();
    }

    /// <summary>
    /// Returns null so that it can follow ?? in CreateTween; the action then has no tween to
    /// complete it.
    /// </summary>
    protected static Tween? Missing()
    {
        EngineLog.Error("mTransform is null");
        return null;
    }
}
