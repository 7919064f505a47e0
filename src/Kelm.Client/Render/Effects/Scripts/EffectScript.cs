namespace Kelm.Game;

/// <summary>The component through which battles and screens play an effect template.</summary>
public sealed class EffectScript : EffectScriptBase
{
    public List<EffectPlay?> Effects = [];

    protected override IReadOnlyList<EffectStage?> Stages => Effects;

    public void Init() => SetActive(true);

    /// <summary>Ignored while the effect is hidden.</summary>
    public override void Play(float speed, float startTime)
    {
        if (SceneObject.ActiveSelf)
        {
            base.Play(speed, startTime);
        }
    }

    /// <summary>The engine never culls an animation, so screens need no start of their own.</summary>
    public void PlayForUI(float speed, float startTime) => Play(speed, startTime);

    public override void Release()
    {
        SetActive(false);
        base.Release();
    }
}
