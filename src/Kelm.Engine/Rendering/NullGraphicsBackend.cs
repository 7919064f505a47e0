namespace Kelm.Engine;

/// <summary>The backend of the headless host: it draws nothing.</summary>
internal sealed class NullGraphicsBackend : IGraphicsBackend
{
    public string Name => "none";
    public (int Width, int Height) ScreenPixels =>
        ((int)(Screen.Width * Screen.PixelScale), (int)(Screen.Height * Screen.PixelScale));

    public void Submit(in RenderPass pass, ReadOnlySpan<DrawCommand> commands)
    {
        // With no GPU to take them, the changes of a picture that only the GPU holds would only pile up.
        foreach (ref readonly var command in commands)
        {
            (command.Texture as PatchedTexture)?.TakePatches(static (_, _) => { });
        }
    }

    public Texture ReadPixels(RenderTarget? target) =>
        new(target?.Width ?? ScreenPixels.Width, target?.Height ?? ScreenPixels.Height);
}
