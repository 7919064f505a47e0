namespace Kelm.Engine;

/// <summary>Submits finished draw lists to a device.</summary>
public interface IGraphicsBackend
{
    string Name { get; }

    /// <summary>The size of the logical screen in device pixels.</summary>
    (int Width, int Height) ScreenPixels { get; }
    void Submit(in RenderPass pass, ReadOnlySpan<DrawCommand> commands);

    /// <summary>Reads a target, or the screen for null.</summary>
    Texture ReadPixels(RenderTarget? target);
}
