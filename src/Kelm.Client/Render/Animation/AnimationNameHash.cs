namespace Kelm.Game;

/// <summary>One animation of a model; all zero for one that the model lacks.</summary>
/// <param name="SpeedRate">Percent.</param>
public readonly record struct AnimationNameHash(
    int AnimationId,
    string? AnimationName,
    int AnimationStateHash,
    int SpeedRate,
    int TotalFrame,
    bool Loop
)
{
    public AnimationNameHash(ModelAnimationProp prop)
        : this(
            prop.AnimationId,
            prop.Name,
            NameHash.Of(prop.Name),
            prop.SpeedRate,
            prop.TotalFrame,
            AnimationType.SLoopAnimations.Contains(prop.Name)
        ) { }

    public bool Exists => AnimationStateHash != 0;

    /// <summary>Seconds at speed 1.</summary>
    public float Length =>
        SpeedRate == 0 ? 0 : TotalFrame * 100f / AnimationControllerBase.AnimationFrameRate / SpeedRate;

    /// <summary>How far into its present round the animation is after so many frames, from 0 to 1.</summary>
    public float NormalizedTimeAt(int frame) => TotalFrame == 0 ? 0 : (float)(frame % TotalFrame) / TotalFrame;
}
