namespace Kelm.Engine;

/// <summary>Something drawn in a rectangle. A plain one draws nothing and only catches touches.</summary>
public class Graphic : UiComponent
{
    public Color Color
    {
        get;
        set => Restyle(ref field, value);
    } = Color.White;

    /// <summary>Draws with this material instead of the standard UI one.</summary>
    public Material? Material
    {
        get;
        set => Restyle(ref field, value);
    }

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

    /// <summary>Counts the changes to anything of its own that the graphic draws by.</summary>
    internal int Style { get; private set; }

    /// <summary>What the graphic drew when it was last painted, for a frame in which nothing it draws by has changed.</summary>
    internal PaintMemo? Memo { get; set; }

    /// <summary>
    /// Whether the drawing follows from the <see cref="Style"/>, the rectangle and what the painter is given alone, so
    /// that a memo of it holds until one of them changes.
    /// </summary>
    internal virtual bool FollowsStyle => false;

    internal virtual void Paint(UiPainter painter) { }

    /// <summary>Sets a property that the graphic draws by, counting the change.</summary>
    private protected void Restyle<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Style++;
        }
    }
}
