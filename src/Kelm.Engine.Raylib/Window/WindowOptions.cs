namespace Kelm.Engine.Raylib;

/// <summary>How the window is opened.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Kelm";
    public Texture? Icon { get; init; }

    /// <summary>The window's short side; by default, as large as fits the monitor.</summary>
    public int? ShortSide { get; init; }

    /// <summary>For tools that only take pictures.</summary>
    public bool Hidden { get; init; }

    /// <summary>By default on, unless the renderer is a software one.</summary>
    public bool? Antialias { get; init; }

    /// <summary>Whether losing focus pauses the application.</summary>
    public bool PauseWhenUnfocused { get; init; } = true;

    /// <summary>With a clock, every frame advances it by <see cref="FrameSeconds"/> and the frame rate is not capped.</summary>
    public ManualClock? Clock { get; init; }
    public double FrameSeconds { get; init; } = 1.0 / 30;
}
