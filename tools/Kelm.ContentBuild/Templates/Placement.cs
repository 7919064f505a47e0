/*
 * Works out a rectangle's anchors, pivot, size and offset, or a world node's position, rotation
 * and scale, and returns them as a map holding one component. Of starts from Rectangle for the UI
 * and from an empty map for the world, then adds rotation and scale to either. TemplateWriter
 * accepts the names that Keys lists and merges the node's own components over the result, so a
 * spelt-out member wins. Replaces goes to Expander, which uses it while pieces are laid over each
 * other, before any placement is computed.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Turns a node's short placement keys into its transform component.</summary>
internal static class Placement
{
    private const float DefaultSize = 100;

    /// <summary>
    /// Each box is least x, least y, greatest x, greatest y as fractions of the parent, with y
    /// growing upwards. Box hands out these shared arrays themselves, so callers must only read
    /// them.
    /// </summary>
    private static readonly Dictionary<string, float[]> Anchors = new()
    {
        ["center"] = [0.5f, 0.5f, 0.5f, 0.5f],
        ["top"] = [0.5f, 1, 0.5f, 1],
        ["bottom"] = [0.5f, 0, 0.5f, 0],
        ["left"] = [0, 0.5f, 0, 0.5f],
        ["right"] = [1, 0.5f, 1, 0.5f],
        ["top_left"] = [0, 1, 0, 1],
        ["top_right"] = [1, 1, 1, 1],
        ["bottom_left"] = [0, 0, 0, 0],
        ["bottom_right"] = [1, 0, 1, 0],
        ["fill"] = [0, 0, 1, 1],
        ["top_fill"] = [0, 1, 1, 1],
        ["bottom_fill"] = [0, 0, 1, 0],
        ["left_fill"] = [0, 0, 0, 1],
        ["right_fill"] = [1, 0, 1, 1],
        ["row_fill"] = [0, 0.5f, 1, 0.5f],
        ["column_fill"] = [0.5f, 0, 0.5f, 1],
    };

    /// <summary>The keys that would win over a user's, were they left in the piece.</summary>
    public static Dictionary<string, string[]> Replaces { get; } =
        new() { ["size"] = ["width", "height"], ["anchor"] = ["align"] };

    public static string[] Keys(bool isUi) =>
        isUi
            ? ["anchor", "align", "pivot", "at", "size", "width", "height", "margin", "rotation", "scale"]
            : ["at", "rotation", "scale"];

    public static MapNode Of(MapNode node, bool isUi)
    {
        var members = isUi ? Rectangle(node) : MapNode.Of(node.At);
        if (!isUi && node.Find("at") is { } position)
        {
            members = members.With(nameof(Transform.LocalPosition), position);
        }

        if (node.Find("rotation") is { } rotation)
        {
            // A single number turns a UI node about z and a world node about y; a list passes
            // through as it is.
            members = members.With(
                nameof(Transform.LocalRotation),
                rotation is ScalarNode
                    ? Numbers(node, isUi ? [0, 0, rotation.AsFloat()] : [0, rotation.AsFloat(), 0])
                    : rotation
            );
        }

        if (node.Find("scale") is { } scale)
        {
            // Two numbers leave z at 1. A single number passes through and is spread over all
            // three axes when the member is written.
            members = members.With(
                nameof(Transform.LocalScale),
                scale is ListNode { Items.Count: 2 } ? Numbers(node, [.. scale.AsFloats(2), 1]) : scale
            );
        }

        return MapNode.Of(node.At, (isUi ? nameof(RectTransform) : nameof(Transform), members));
    }

    private static MapNode Rectangle(MapNode node)
    {
        // The key align wins over anchor and also sets the pivot, which anchor alone leaves in the
        // centre.
        var anchors = Box(node.Find("align") ?? node.Find("anchor"));
        var pivotBox = Box(node.Find("pivot") ?? node.Find("align"));
        // The pivot is the middle of its box, so top_fill (0, 1, 1, 1) gives 0.5 and 1.
        float[] pivot = [(pivotBox[0] + pivotBox[2]) / 2, (pivotBox[1] + pivotBox[3]) / 2];
        var at = node.Find("at")?.AsFloats(2) ?? [0, 0];
        var size = node.Find("size")?.AsFloats(2) ?? [DefaultSize, DefaultSize];
        // Either key overrides its half of size, which is why a piece's width and height must go
        // when its user gives size.
        size = [node.Float("width", size[0]), node.Float("height", size[1])];

        // On a stretched axis the margins give the size.
        var margin = Margin(node.Find("margin"));
        for (var axis = 0; axis < 2; axis++)
        {
            // Equal anchors mean the axis is not stretched: its size and offset stand, and the
            // margin has no effect.
            if (anchors[axis] == anchors[axis + 2])
            {
                continue;
            }

            // Margins run left, top, right, bottom, so on the y axis the low side is the last one.
            // With fill, left 10 and right 30, the size becomes -40 and the offset 10 - 40 * 0.5 =
            // -10. Any width or height given for a stretched axis is overwritten.
            var (low, high) = axis == 0 ? (margin[0], margin[2]) : (margin[3], margin[1]);
            size[axis] = -(low + high);
            at[axis] += low + size[axis] * pivot[axis];
        }
        return MapNode.Of(
            node.At,
            (nameof(RectTransform.AnchorMin), Numbers(node, anchors[..2])),
            (nameof(RectTransform.AnchorMax), Numbers(node, anchors[2..])),
            (nameof(RectTransform.Pivot), Numbers(node, pivot)),
            (nameof(RectTransform.SizeDelta), Numbers(node, size)),
            (nameof(RectTransform.AnchoredPosition), Numbers(node, at))
        );
    }

    /// <summary>Left, top, right, bottom; two numbers are the sides, then top and bottom.</summary>
    private static float[] Margin(Node? margin) =>
        margin is ListNode { Items.Count: 2 }
            ? [.. margin.AsFloats(2), .. margin.AsFloats(2)]
            : margin?.AsFloats(4) ?? [0, 0, 0, 0];

    /// <summary>
    /// Two numbers are a point that serves as both corners, four are the box itself, and a missing
    /// key means the centre.
    /// </summary>
    private static float[] Box(Node? anchor) =>
        anchor switch
        {
            null => Anchors["center"],
            ListNode { Items.Count: 2 } => [.. anchor.AsFloats(2), .. anchor.AsFloats(2)],
            ListNode => anchor.AsFloats(4),
            _ => Anchors.GetValueOrDefault(anchor.AsText())
                ?? throw anchor.Fail($"'{anchor}' is not one of {string.Join(", ", Anchors.Keys)}"),
        };

    private static ListNode Numbers(Node source, float[] numbers) =>
        new(source.At, [.. numbers.Select(number => new ScalarNode(source.At, $"{number}"))]);
}
