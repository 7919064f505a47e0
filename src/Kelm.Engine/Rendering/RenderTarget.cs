namespace Kelm.Engine;

/// <summary>A texture that cameras and blits draw into. Its pixels live on the GPU only.</summary>
public sealed class RenderTarget(int width, int height) : Texture(width, height, [])
{
    private const int MaxSpare = 8;
    private static readonly List<RenderTarget> mSpare = [];

    /// <summary>Lends a target with undefined contents.</summary>
    public static RenderTarget GetTemporary(int width, int height)
    {
        for (var i = 0; i < mSpare.Count; i++)
        {
            if (mSpare[i] is { IsDestroyed: false } spare && spare.Width == width && spare.Height == height)
            {
                mSpare.RemoveAt(i);
                return spare;
            }
        }
        return new(width, height);
    }

    public static void ReleaseTemporary(RenderTarget? target)
    {
        if (target == null || mSpare.Contains(target))
        {
            return;
        }
        mSpare.Add(target);
        if (mSpare.Count > MaxSpare)
        {
            mSpare[0].Destroy();
            mSpare.RemoveAt(0);
        }
    }

    public void Clear(Color color) => Graphics.Backend.Submit(new RenderPass { Target = this, ClearColor = color }, []);

    /// <summary>Copies the contents into an ordinary texture; all clear when there is no GPU.</summary>
    public Texture ReadPixels() => Graphics.Backend.ReadPixels(this);
}
