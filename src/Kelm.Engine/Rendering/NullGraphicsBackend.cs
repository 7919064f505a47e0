namespace Kelm.Engine;

/// <summary>The backend of the headless host: it draws nothing.</summary>
internal sealed class NullGraphicsBackend : IGraphicsBackend
{
    public string Name => "none";
    public (int Width, int Height) ScreenPixels =>
        ((int)(Screen.Width * Screen.PixelScale), (int)(Screen.Height * Screen.PixelScale));

    public void Submit(in RenderPass pass, ReadOnlySpan<DrawCommand> commands) { }

    public Texture ReadPixels(RenderTarget? target) =>
        new(target?.Width ?? ScreenPixels.Width, target?.Height ?? ScreenPixels.Height);
}
