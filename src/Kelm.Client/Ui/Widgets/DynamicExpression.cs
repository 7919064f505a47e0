namespace Kelm.Game;

/// <summary>Shows a looping series of pictures on the image of its object.</summary>
public sealed class DynamicExpression : Behaviour
{
    /// <summary>The length of a tick in seconds, counted in frames of the target frame rate.</summary>
    public float Speed;

    private IReadOnlyList<Sprite?> mSprites = [];
    private IReadOnlyDictionary<int, int>? mSpriteDurations;
    private bool mUpdateEnable;
    private int mCurFrame;
    private int mCurSpriteIndex;
    private int mCurSpriteFrame;

    private float FramesPerTick => Speed * Application.TargetFrameRate;

    /// <param name="spriteDurations">The ticks that each picture stays, by its index; one when it has no entry.</param>
    public void SetDatas(IReadOnlyList<Sprite?>? sprites, IReadOnlyDictionary<int, int>? spriteDurations) =>
        (mSprites, mSpriteDurations) = (sprites ?? [], spriteDurations);

    public void Play() =>
        (mCurFrame, mCurSpriteIndex, mCurSpriteFrame, mUpdateEnable) = (MathEx.CeilToInt(FramesPerTick), 0, 0, true);

    public void Stop() => mUpdateEnable = false;

    protected override void OnUpdate()
    {
        if (!mUpdateEnable || mSpriteDurations is null || mSprites.Count == 0 || ++mCurFrame < FramesPerTick)
        {
            return;
        }

        mCurFrame = 0;
        mCurSpriteIndex %= mSprites.Count;
        GetComponent<Image>()?.Sprite = mSprites[mCurSpriteIndex];
        if (++mCurSpriteFrame >= mSpriteDurations.GetValueOrDefault(mCurSpriteIndex))
        {
            (mCurSpriteFrame, mCurSpriteIndex) = (0, mCurSpriteIndex + 1);
        }
    }
}
