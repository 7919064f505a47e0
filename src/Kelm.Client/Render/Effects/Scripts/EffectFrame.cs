/*
 * Runs a clock that counts in pictures and shows the matching tile through the renderer's property
 * block. OnEnabled sets the clock to 0 and OnUpdate moves it on, both through Show, which writes
 * to the renderer only when the picture changes.
 */
namespace Kelm.Game;

/// <summary>Flips through the pictures of a sheet on one mesh.</summary>
public sealed class EffectFrame : Behaviour
{
    /// <summary>Pictures in each row of the sheet.</summary>
    public int FrameRow = 1;

    /// <summary>Rows of the sheet.</summary>
    public int FrameCol = 1;
    public int FrameCount = 1;

    /// <summary>Pictures a second.</summary>
    public float FrameSpeed = 1;
    public bool IsLoop;

    private readonly PropertyBlock mProperty = new();
    private MeshRenderer? mRender;
    private float mTime;
    private int mCurFrame;

    protected override void OnFirstFrame()
    {
        mRender = GetComponent<MeshRenderer>();
        // Starts from the block already on the renderer, so its other properties survive
        // SetPropertyBlock.
        mRender?.GetPropertyBlock(mProperty);
    }

    protected override void OnEnabled() => Show(0);

    protected override void OnUpdate() => Show(mTime + Time.Delta * FrameSpeed);

    private void Show(float time)
    {
        mTime = time;
        var frame = (int)time;
        // Past the end without a loop, nothing is written and the last picture stays.
        if (mRender is null || FrameRow == 0 || FrameCol == 0 || (frame >= FrameCount && !IsLoop))
        {
            return;
        }

        if (FrameCount != 0)
        {
            frame %= FrameCount;
        }

        if (frame == mCurFrame)
        {
            return;
        }

        mCurFrame = frame;
        // With FrameRow 4 and FrameCol 2, picture 5 is row 1, column 1: scale 0.25 by 0.5, offset
        // 0.25 and 0.5.
        var (row, column) = Math.DivRem(frame, FrameRow);
        mProperty.SetVector(
            ShaderProperty.MainTexTransform,
            new(1f / FrameRow, 1f / FrameCol, (float)column / FrameRow, (float)row / FrameCol)
        );
        mRender.SetPropertyBlock(mProperty);
    }
}
