namespace Kelm.Engine;

/// <summary>Sizes its rectangle to the text or the layout group on the same object.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public bool FitWidth { get; set; }
    public bool FitHeight { get; set; }

    internal bool Fits(Axis axis) => Enabled && (axis == Axis.Horizontal ? FitWidth : FitHeight);
}
