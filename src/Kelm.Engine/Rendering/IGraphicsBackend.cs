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

    /// <summary>
    /// What makes a picture of a file into what the device takes, on another thread, ahead of the picture's first use, so
    /// that its first frame only hands it over; null when the device takes the pixels as they are, at that use. The
    /// action that it is given writes the picture's pixels, four bytes each, top row first, where it wants them.
    /// </summary>
    Func<Action<Span<byte>>, object>? PreparerFor(Texture texture) => null;

    /// <summary>
    /// Says that a scene now stands in place of another, such as the lobby after the login screen or after a battle: what
    /// the device keeps of pictures that nothing draws any more can go in a moment, not only after its usual while.
    /// </summary>
    void SceneChanged() { }

    /// <summary>
    /// Says that the world drawn until now has gone, as when a battle is left: what the device keeps only for drawing a
    /// world can go before the next scene loads, rather than once it stands. A world drawn later has it made anew.
    /// </summary>
    void WorldLeft() { }
}
