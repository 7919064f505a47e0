namespace Kelm.Engine;

/// <summary>
/// A rounded rectangle that needs no picture. Its gradient, top edge and lip all follow from its one colour. Given a
/// sprite, it draws that instead, like any image.
/// </summary>
public sealed class Panel : Image
{
    private const float LipShade = 0.9f;
    private const float ShadowDrop = 0.45f;

    /// <summary>The corner radius; half the shorter side or more makes a pill or a disc.</summary>
    public float Radius
    {
        get;
        set => Restyle(ref field, value);
    } = 32;

    /// <summary>How much deeper the colour is at the bottom, 0..1.</summary>
    public float Gradient
    {
        get;
        set => Restyle(ref field, value);
    }

    /// <summary>The colour at the bottom, in place of <see cref="Gradient"/>.</summary>
    public Color? BottomColor
    {
        get;
        set => Restyle(ref field, value);
    }
    public float Border
    {
        get;
        set => Restyle(ref field, value);
    }
    public Color BorderColor
    {
        get;
        set => Restyle(ref field, value);
    } = Color.White;

    /// <summary>The height of the light top edge.</summary>
    public float Edge
    {
        get;
        set => Restyle(ref field, value);
    }
    public float EdgeOpacity
    {
        get;
        set => Restyle(ref field, value);
    } = 0.22f;

    /// <summary>The height of the darker bottom lip, inside the rectangle.</summary>
    public float Lip
    {
        get;
        set => Restyle(ref field, value);
    }

    /// <summary>How far the soft shadow spreads.</summary>
    public float Shadow
    {
        get;
        set => Restyle(ref field, value);
    }
    public Color ShadowColor
    {
        get;
        set => Restyle(ref field, value);
    } = new(0.02f, 0.03f, 0.1f, 0.45f);

    /// <summary>Draws the shadow evenly all round and under the middle too, as a glow.</summary>
    public bool Glow
    {
        get;
        set => Restyle(ref field, value);
    }

    private protected override void PaintPart(UiPainter painter, Rect area, Rect part)
    {
        if (Sprite is null)
        {
            PaintShape(painter, part);
        }
        else
        {
            base.PaintPart(painter, area, part);
        }
    }

    private protected override void PaintShape(UiPainter painter, Rect area)
    {
        if (Sprite is not null)
        {
            base.PaintShape(painter, area);
            return;
        }

        // A pressed control is drawn lower as a whole; the lip gives way so that its bottom stays put.
        var sunk = Math.Min(painter.Sink, Lip);
        var body = painter.Snap(new Rect(area.X, area.Y + sunk, area.Width, area.Height - sunk));
        var lip = Math.Min(painter.Snap(Lip - sunk), body.Height);
        var face = new Rect(body.X, body.Y + lip, body.Width, body.Height - lip);
        var radius = Math.Min(Radius, Math.Min(face.Width, face.Height) / 2);
        var bottom = BottomColor is { } given ? Fade(given) : Deepen(Color, Gradient);

        if (Shadow > 0)
        {
            painter.SetColor(Glow ? ShadowColor : Fade(ShadowColor));
            var drop = Glow ? 0 : Shadow * ShadowDrop;
            painter.Rounded(
                CornerKind.Shadow,
                new Rect(body.X, body.Y - drop, body.Width, body.Height),
                radius,
                Shadow,
                withCenter: Glow
            );
        }
        if (lip > 0)
        {
            painter.SetColor(Deepen(BottomColor is null ? Color : bottom, LipShade));
            painter.Rounded(
                CornerKind.Fill,
                new Rect(body.X, body.Y, body.Width, Math.Min(lip + 2 * radius, body.Height)),
                radius,
                0,
                withCenter: true
            );
        }

        painter.SetGradient(bottom, Color, face);
        painter.Rounded(CornerKind.Fill, face, radius, 0, withCenter: true);
        if (Edge > 0)
        {
            painter.SetColor(Fade(new Color(1, 1, 1, EdgeOpacity)));
            painter.Rounded(CornerKind.TopEdge, face, radius, Edge, withCenter: false);
        }
        if (Border > 0)
        {
            painter.SetColor(BorderColor);
            painter.Rounded(CornerKind.Ring, body, radius, Border, withCenter: false);
        }
    }

    // Weak channels fall faster than strong ones, so that gold deepens to amber and not to mud.
    private static Color Deepen(Color color, float amount)
    {
        var strongest = Math.Max(Math.Max(color.R, color.G), Math.Max(color.B, 0.001f));
        float Deep(float channel) => float.Lerp(channel, channel * (0.3f + 0.44f * channel / strongest), amount);
        return new Color(Deep(color.R), Deep(color.G), Deep(color.B), color.A);
    }

    private Color Fade(Color color) => new(color.R, color.G, color.B, color.A * Color.A);
}
