namespace Kelm.Engine;

/// <summary>Something drawn in a rectangle. A plain one draws nothing and only catches touches.</summary>
public class Graphic : UiComponent
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Draws with this material instead of the standard UI one.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether pointers stop at this graphic, anywhere in its rectangle.</summary>
    public bool RaycastTarget { get; set; } = true;

    [Transient]
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Pixels for each unit when last painted.</summary>
    internal float PaintedScale { get; set; }

    internal virtual void Paint(UiPainter painter) { }
}
