namespace Kelm.Engine;

/// <summary>What a graphic inherits from the objects above it. <c>Clip</c> and <c>Drop</c> are in device pixels.</summary>
internal record struct PaintState(int Order, Rect Clip)
{
    public float Alpha { get; set; } = 1;
    public float Brightness { get; set; } = 1;
    public bool IsGrey { get; set; }

    /// <summary>How far pressed controls have lowered the drawing.</summary>
    public float Drop { get; set; }
}
