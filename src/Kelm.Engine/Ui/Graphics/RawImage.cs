namespace Kelm.Engine;

/// <summary>Draws a whole texture, such as a camera's target; nothing while it has none.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect Uv { get; set; } = new(0, 0, 1, 1);

    internal override void Paint(UiPainter painter)
    {
        painter.SetColor(Color);
        if (Texture is { IsDestroyed: false })
        {
            painter.Quad(Texture, RectTransform.Rect, Uv);
        }
        else if (Material is not null)
        {
            painter.Quad(null, RectTransform.Rect, Uv);
        }
    }
}
