namespace Kelm.Game;

/// <summary>An effect root that finds its members by itself, and is only told which sub-objects start late.</summary>
public sealed class EffectController : EffectScriptBase
{
    public List<EffectDelay?> Delays = [];

    private readonly List<EffectDelay> mStages = [];

    protected override IReadOnlyList<EffectStage?> Stages => mStages;

    public override void Play(float speed, float startTime)
    {
        EffectLine?.SetActive(true);
        base.Play(speed, startTime);
    }

    public override void Release()
    {
        base.Release();
        foreach (var delay in Delays)
        {
            delay?.SetActive(false);
        }

        EffectLine?.SetActive(false);
    }

    protected override void OnCreated()
    {
        foreach (var delay in Delays)
        {
            if (delay?.GameObj is not { } root)
            {
                continue;
            }

            delay.Collect(root, includeInactive: true);
            delay.SetActive(false);
            mStages.Add(delay);
        }

        // Collected last, so that the delayed objects, inactive by now, are left out.
        var start = new EffectDelay();
        start.Collect(SceneObject, includeInactive: false);
        mStages.Insert(0, start);
        EffectLine = GetComponent<EffectLine>();
        EffectMultiMaterial = GetComponent<EffectMultiMaterial>();
    }
}
