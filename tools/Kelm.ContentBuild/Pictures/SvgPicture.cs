/*
 * Turns SVG text into pixel data in two steps. Parse yields a tree with one namespace and plain
 * colours, and Draw takes one "svg" element of it, builds a small document of its own with just
 * the needed definitions, and rasterises that. Settings are looked up on the element first and
 * then on its ancestors, so a sheet can hold defaults for its pictures. The parsed tree is only
 * read after Parse, which lets several pictures of one sheet be drawn at the same time.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Kelm.Engine;
using SkiaSharp;
using Svg.Skia;

namespace Kelm.ContentBuild;

/// <summary>Draws SVG sources. A colour attribute may name a palette colour, and a file may hold many pictures.</summary>
public static class SvgPicture
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    /// <summary>
    /// Maps each colour attribute to the one that takes its opacity; "color" has none, so its alpha
    /// is dropped.
    /// </summary>
    private static readonly Dictionary<string, string?> OpacityOfPaint = new()
    {
        ["fill"] = "fill-opacity",
        ["stroke"] = "stroke-opacity",
        ["stop-color"] = "stop-opacity",
        ["flood-color"] = "flood-opacity",
        ["color"] = null,
    };

    /// <summary>Parses a source and resolves its colours.</summary>
    public static XElement Parse(string text, Location at, Palette palette)
    {
        XElement root;
        try
        {
            // Line numbers are kept for Locate, which reports errors at the element or attribute.
            root = XElement.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException error)
        {
            throw (at with { Line = error.LineNumber }).Fail($"bad SVG: {error.Message}");
        }
        foreach (var element in root.DescendantsAndSelf())
        {
            // Puts every element into the SVG namespace, so that sources without a declaration are
            // found by the same names as those with one.
            element.Name = Svg + element.Name.LocalName;
            // The list is needed because ResolvePaint may add an opacity attribute to the element
            // being walked.
            foreach (
                var paint in element
                    .Attributes()
                    .Where(attribute => OpacityOfPaint.ContainsKey(attribute.Name.LocalName))
                    .ToList()
            )
            {
                ResolvePaint(element, paint, at, palette);
            }
        }
        return root;
    }

    /// <summary>Draws an "svg" element; <paramref name="shared"/> are definitions that it may refer to.</summary>
    public static Picture Draw(XElement svg, IEnumerable<XElement> shared, string path, Location at)
    {
        var box = Numbers(svg, "viewBox", at) is [_, _, var w, var h]
            ? (w, h)
            : throw at.Fail("the picture needs a viewBox");
        // One number makes a square: "32" is 32 by 32, "32 16" is 32 by 16. Without the setting
        // the viewBox's size counts. Density then multiplies it, and fractions round up, so 10.5
        // becomes 11 pixels.
        var size = Numbers(svg, "data-size", at) is [var first, ..] given ? (first, given[^1]) : box;
        var density = Numbers(svg, "data-density", at).FirstOrDefault(1);
        var (width, height) = ((int)Math.Ceiling(size.Item1 * density), (int)Math.Ceiling(size.Item2 * density));
        if (width is < 1 or > AtlasPacker.PageSize || height is < 1 or > AtlasPacker.PageSize)
        {
            throw at.Fail($"a picture is 1 to {AtlasPacker.PageSize} pixels on each side");
        }

        // Nodes that already have a parent are copied when added to a new element, so the source
        // tree stays as it was. Width and height are set afterwards to replace inherited ones, and
        // the viewBox scales the drawing to them.
        var document = new XElement(Svg + "svg", Inherited(svg), UsedBy(svg, shared), svg.Elements());
        document.SetAttributeValue("width", width);
        document.SetAttributeValue("height", height);
        // The source lists left, top, right, bottom, but Picture wants left, bottom, right, top,
        // in pixels. At density 2, "4 8 4 2" becomes (8, 4, 8, 16). Any other count of numbers
        // means no border.
        var border = Numbers(svg, "data-border", at) is [var left, var top, var right, var bottom]
            ? new Vector4(left, bottom, right, top) * density
            : default;
        var repeats = Setting(svg, "data-repeat") == "true";
        // A repeating picture also stands alone, since AtlasPacker writes packed ones as not
        // repeating.
        var picture = new Picture(
            path,
            at,
            width,
            height,
            Rasterise(document, width, height, at),
            border,
            density,
            repeats || Setting(svg, "data-texture") == "true",
            repeats
        );
        picture.BleedEdges();
        return picture;
    }

    public static Location Locate(XObject part, Location file) =>
        file with
        {
            Line = Math.Max(((IXmlLineInfo)part).LineNumber, 1),
        };

    /// <summary>A picture's attribute, or else that of its sheet.</summary>
    public static string? Setting(XElement svg, string name) =>
        svg.AncestorsAndSelf()
            .Select(element => element.Attribute(name)?.Value)
            .FirstOrDefault(value => value is not null);

    /// <summary>
    /// Walks outwards from the picture, so the nearest value of each attribute is kept. Dropping
    /// duplicates is required, as an element cannot hold two attributes of one name.
    /// </summary>
    private static IEnumerable<XAttribute> Inherited(XElement svg) =>
        svg.AncestorsAndSelf()
            .Attributes()
            .Where(attribute => !attribute.IsNamespaceDeclaration && attribute.Name != "id")
            .DistinctBy(attribute => attribute.Name);

    // Only what the picture refers to: parsing every shared drawing for every picture would be slow.
    private static XElement UsedBy(XElement svg, IEnumerable<XElement> shared)
    {
        var available = shared.ToList();
        var used = new List<XElement> { svg };
        // The list grows while it is walked, which follows references through definitions: a
        // picture naming a gradient that names another gets both. Except keeps out those already
        // found, so circular references end.
        for (var i = 0; i < used.Count; i++)
        {
            var ids = used[i]
                .DescendantsAndSelf()
                .Attributes()
                .Select(attribute => Regex.Match(attribute.Value, @"#([\w-]+)").Groups[1].Value)
                .ToHashSet();
            used.AddRange([
                .. available
                    .Where(definition => definition.Attribute("id") is { } id && ids.Contains(id.Value))
                    .DistinctBy(definition => definition.Attribute("id")?.Value)
                    .Except(used),
            ]);
        }
        // The first entry is the picture itself, which only started the search.
        return new(Svg + "defs", used.Skip(1));
    }

    private static void ResolvePaint(XElement element, XAttribute paint, Location at, Palette palette)
    {
        if (paint.Value is "none" or "currentColor" or ['#', _, _, _] || paint.Value.StartsWith("url("))
        {
            return;
        }

        var colour = palette.TryResolve(paint.Value)
            ?? throw Locate(paint, at).Fail($"there is no colour {paint.Value}");
        // The palette's answer is read as "#RRGGBBAA". "#FF000080" leaves "#FF0000" as the paint
        // and 128 / 255, about 0.5, as the opacity.
        paint.Value = colour[..7];
        if (colour[7..] != "FF" && OpacityOfPaint[paint.Name.LocalName] is { } opacity)
        {
            element.SetAttributeValue(opacity, Convert.ToByte(colour[7..], 16) / 255f);
        }
    }

    /// <summary>
    /// A missing setting gives an empty array, which the callers' patterns treat as not given.
    /// Parsing ignores the machine's culture, so the decimal sign is a point.
    /// </summary>
    private static float[] Numbers(XElement svg, string name, Location at) =>
        [
            .. (Setting(svg, name) ?? "")
                .Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(text =>
                    float.TryParse(text, CultureInfo.InvariantCulture, out var number)
                        ? number
                        : throw at.Fail($"{name} holds numbers, not '{text}'")
                ),
        ];

    private static byte[] Rasterise(XElement document, int width, int height, Location at)
    {
        using var drawing = new SKSvg();
        // Formatting is off so that no white space is added, which could show up within text.
        var picture = drawing.FromSvg(document.ToString(SaveOptions.DisableFormatting))
            ?? throw at.Fail("the picture cannot be drawn");
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear();
        canvas.DrawPicture(picture);
        // Drawing blends on premultiplied colours, while Picture holds straight alpha, so
        // ReadPixels converts between the two bitmaps.
        using var straight = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixels = bitmap.PeekPixels();
        pixels.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes);
        return straight.Bytes;
    }
}
