namespace Kelm.Playtest;

// The words of the screens: each stays in its box and in the window, clear of the edge, large enough to read, and
// clear of the other words and of the figures that stand beside its own.
public sealed partial class GameDriver
{
    /// <summary>The room, in units, that a text keeps from the window's edges: half the kit's margin.</summary>
    private const float EdgeRoom = 24;

    /// <summary>The kit's smallest readable text, in units of the screen's 1024-unit short side.</summary>
    public const float SmallestReadable = 30;

    /// <summary>
    /// Texts that leave their box or the window, stand at its edge, are drawn too small to read, or cross one another.
    /// </summary>
    private static IEnumerable<string> WordsOutOfPlace(List<DrawnItem> drawn, List<DrawnItem> texts)
    {
        var screen = new Rect(Vector2.Zero, Screen.Size);
        foreach (var text in texts)
        {
            if (text.Text!.Overflows || LooksLikeKey().IsMatch(text.Text.Value))
            {
                continue; // remarked on by the shot already
            }

            if (!Inside(screen, text.Bounds))
            {
                // What follows a unit hangs off the screen with the unit; what slides or pulses, for a moment. A bubble
                // that a unit carries has words to read, so it stays on the screen.
                if (!(text.Screen is { } type && WithTheUnit.Contains(type)) && !IsMoving(text.Node))
                {
                    yield return $"{Name(text)} runs off the screen";
                }
            }
            else if (!Inside(text.Clip, text.Bounds) && !IsScrolled(text))
            {
                yield return $"{Name(text)} is cut by the edge of {text.ClipNode?.Name}";
            }
            else if (
                !Inside(Inset(screen, EdgeRoom * UnitSize()), text.Bounds)
                && text.View is not null
                && !(text.Screen is { } own && WithTheUnit.Contains(own))
                && !IsMoving(text.Node)
            )
            {
                yield return $"{Name(text)} touches the edge of the window";
            }

            // Half a unit for rounding; what grows or shrinks in a tween or a clip passes through smaller sizes, and the
            // developers' figures in a corner belong to no screen.
            if (
                UnitsOf(text.Text) is var units
                && units < SmallestReadable - 0.5f
                && text.View is not null
                && !IsMoving(text.Node)
            )
            {
                yield return $"{Name(text)} is drawn at {units:0.#} units, "
                    + $"under the smallest readable {SmallestReadable}";
            }
        }
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                var (under, over) = (texts[i], texts[j]);
                if (under.IsWorld || over.IsWorld || !Crosses(under.Bounds, over.Bounds))
                {
                    continue;
                }
                // A number that pulses as it counts grows over its neighbours for a moment.
                if (IsMoving(under.Node) || IsMoving(over.Node))
                {
                    continue;
                }

                if (IsShadowOf(under, over) || IsHiddenBetween(drawn, under, over) || IsEdited(under, over))
                {
                    continue;
                }

                yield return $"{Name(over)} crosses {Name(under)}";
            }
        }
    }

    /// <summary>
    /// Words of one figure's labels, or the tags that carry them, over another figure that stands beside it, such as a
    /// player's tag over the next player's hero and the prop that it swings: they read as that figure's, and it cuts them.
    /// </summary>
    private static IEnumerable<string> WordsOverOtherFigures(List<DrawnItem> texts)
    {
        if (UIMgr.Instance.GetUICamera() is not { } camera || UIMgr.Instance.GetRoot() is not { } root)
        {
            yield break;
        }

        var figures = root.GetComponentsInChildren<MeshRenderer>()
            .Where(model =>
                model.IsActiveAndEnabled
                && model.Mesh is not null
                && model.SceneObject.Layer != Layers.Ui
                && Layers.Contains(Layers.UiMask, model.SceneObject.Layer)
                && model.GetComponentInParent<RectTransform>()?.Parent is not null
            )
            .Select(model => (Model: model, Figure: model.GetComponentInParent<RectTransform>()!.Parent!))
            .ToList();
        foreach (var text in texts.Where(text => text.View is not null && !IsMoving(text.Node)))
        {
            // The figure that a label is of is the nearest that holds a model with it: a tag of one of a row of players,
            // and not a tip or a button that serves the whole row.
            var own = (Transform?)text.Node.Parent;
            while (own is not null && !figures.Any(entry => entry.Figure.IsChildOf(own)))
            {
                own = own.Parent;
            }
            if (own is null)
            {
                continue;
            }

            // A tag is its plate with the words on it.
            var tag =
                text.Node.Parent is RectTransform plate && plate.GetComponent<Panel>() is { Enabled: true }
                    ? BoundsOf(plate)
                    : text.Bounds;
            var words = Inset(tag, Tolerance);
            var (model, _) = figures.FirstOrDefault(entry =>
                !entry.Figure.IsChildOf(own)
                && ViewOf(entry.Figure) == text.View
                && Crosses(ModelBounds(camera, entry.Model), tag)
                && TrianglesOf(camera, entry.Model).Any(triangle => Touches(triangle, words))
            );
            if (model is not null)
            {
                yield return $"{Name(text)} lies over {model.SceneObject.Path}, of a figure beside its own";
            }
        }
    }

    /// <summary>On the screen, each triangle of a model as it stands now, on its bones if it has them.</summary>
    private static IEnumerable<(Vector2 A, Vector2 B, Vector2 C)> TrianglesOf(Camera camera, MeshRenderer model)
    {
        var mesh = model.Mesh!;
        var posed = model as SkinnedMeshRenderer;
        var poses = posed is null
            ? []
            : posed
                .Bones.Zip(posed.RestPositions, (bone, rest) => bone.LocalToWorld * Matrix.Translate(-rest))
                .ToArray();
        var points = new Vector2[mesh.VertexCount];
        var vertices = mesh.Vertices;
        for (var i = 0; i < points.Length; i++)
        {
            var (position, bone) = (vertices[i].Position, (int)vertices[i].Bone);
            var world =
                bone < poses.Length ? poses[bone].TransformPoint(position) : model.Transform.TransformPoint(position);
            var screen = camera.WorldToScreen(world);
            points[i] = new(screen.X, screen.Y);
        }
        var indices = mesh.Indices.ToArray();
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            yield return (points[indices[i]], points[indices[i + 1]], points[indices[i + 2]]);
        }
    }

    // Whether a triangle and a box share more than an edge: the two are apart only if a side of the box or of the
    // triangle separates them.
    private static bool Touches((Vector2 A, Vector2 B, Vector2 C) triangle, Rect box)
    {
        Vector2[] corners = [triangle.A, triangle.B, triangle.C];
        if (
            corners.Max(point => point.X) <= box.XMin
            || corners.Min(point => point.X) >= box.XMax
            || corners.Max(point => point.Y) <= box.YMin
            || corners.Min(point => point.Y) >= box.YMax
        )
        {
            return false;
        }

        Vector2[] boxCorners = [box.Min, new(box.XMax, box.YMin), box.Max, new(box.XMin, box.YMax)];
        for (var i = 0; i < 3; i++)
        {
            var (from, to) = (corners[i], corners[(i + 1) % 3]);
            var normal = new Vector2(from.Y - to.Y, to.X - from.X);
            var inside = Vector2.Dot(normal, corners[(i + 2) % 3] - from);
            if (boxCorners.All(corner => Vector2.Dot(normal, corner - from) * inside <= 0))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Labels in the rows of one list, made alike, that are drawn at unlike sizes: one shrunk to fit its box reads as
    /// lesser than its neighbours. Rows that scroll hold what players wrote, which may be long.
    /// </summary>
    private static IEnumerable<string> UnlikeLabels(List<DrawnItem> texts)
    {
        var rows = texts
            .Where(text => text.View is not null && !IsMoving(text.Node) && !IsScrolled(text))
            .Select(text => (Text: text, Row: RowOf(text.Node)))
            .Where(entry => entry.Row is not null)
            .GroupBy(entry => (entry.Row!.Parent, PathBelow(entry.Text.Node, entry.Row!), entry.Text.Text!.FontSize));
        foreach (var row in rows.Where(row => row.Count() >= 3))
        {
            var largest = row.Max(entry => entry.Text.Text!.DrawnFontSize);
            var usual = row.First(entry => entry.Text.Text!.DrawnFontSize == largest).Text;
            foreach (var (text, _) in row.Where(entry => entry.Text.Text!.DrawnFontSize < largest - 0.5f))
            {
                yield return $"{Name(text)} is drawn at {UnitsOf(text.Text!):0.#} units, where the rows beside it draw "
                    + $"theirs at {UnitsOf(usual.Text!):0.#}";
            }
        }

        // The node that stands in a column or a grid of rows, and carries the text.
        static Transform? RowOf(Transform node)
        {
            for (var row = node; row.Parent is { } list; row = list)
            {
                if (
                    list.SceneObject.GetComponent<VerticalLayoutGroup>() is { Enabled: true }
                    || list.SceneObject.GetComponent<GridLayoutGroup>() is { Enabled: true }
                )
                {
                    return row;
                }
            }
            return null;
        }

        static string PathBelow(Transform node, Transform row)
        {
            var names = new List<string>();
            for (var inner = node; inner != row && inner is not null; inner = inner.Parent)
            {
                names.Add(inner.Name);
            }
            return string.Join('/', names);
        }
    }

    /// <summary>
    /// A name on the layout editor's box while the control under that box says the same words itself: the player reads
    /// it twice, one above the other.
    /// </summary>
    private static IEnumerable<string> NamesSaidTwice(List<DrawnItem> texts)
    {
        foreach (var name in texts.Where(text => text.Screen == EViewType.ViewBattleLayout))
        {
            if (name.Node.Parent is not RectTransform handle)
            {
                continue;
            }

            var box = BoundsOf(handle);
            var own = texts.FirstOrDefault(text =>
                text.Screen is not (null or EViewType.ViewBattleLayout)
                && string.Equals(text.Text!.Value.Trim(), name.Text!.Value.Trim(), StringComparison.OrdinalIgnoreCase)
                && Crosses(box, text.Bounds)
            );
            if (own is not null)
            {
                yield return $"{Name(name)} says again what {Name(own)} under its box says";
            }
        }
    }

    /// <summary>The size that a text is drawn at, in units of the screen's 1024-unit short side.</summary>
    internal static float UnitsOf(Text text)
    {
        var height = text.RectTransform.Rect.Height;
        return height <= 0
            ? text.DrawnFontSize
            : text.DrawnFontSize
                * BoundsOf(text.RectTransform).Height
                / height
                * (1024f / Math.Min(Screen.Width, Screen.Height));
    }

    /// <summary>On the screen, the box of a text's letters rather than of its node.</summary>
    public static Rect LettersOf(Text text)
    {
        var (node, letters) = (text.RectTransform, text.LetterBounds);
        var (a, b) = (node.LocalToScreenPoint(letters.Min), node.LocalToScreenPoint(letters.Max));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Screen points in one unit of the screen's 1024-unit short side.</summary>
    internal static float UnitSize() => Math.Min(Screen.Width, Screen.Height) / 1024f;

    // A list shows its rows partly while they scroll by.
    private static bool IsScrolled(DrawnItem text) => text.Node.GetComponentInParent<ScrollRect>() is not null;

    // The layout editor's boxes, and their names, stand over the controls that they move; a banner's or a bubble's words
    // are none of those.
    private static bool IsEdited(DrawnItem under, DrawnItem over) =>
        over.Screen == EViewType.ViewBattleLayout
        && under.Screen != EViewType.ViewBattleLayout
        && NoticeOf(under) is null;

    // A second copy of a text, drawn a little off, is its shadow.
    private static bool IsShadowOf(DrawnItem under, DrawnItem over) =>
        under.Text!.Value == over.Text!.Value && Vector2.Distance(under.Bounds.Center, over.Bounds.Center) < 16;

    /// <summary>Whether something opaque, drawn between the two texts, hides where they cross.</summary>
    private static bool IsHiddenBetween(List<DrawnItem> drawn, DrawnItem under, DrawnItem over)
    {
        var crossing = under.Bounds.Intersect(over.Bounds);
        for (var i = under.Sequence + 1; i < over.Sequence; i++)
        {
            var between = drawn[i];
            // A panel that fades in with the text over it is judged at its full strength.
            var strength = between.Alpha / Math.Clamp(over.Alpha, Faint, 1);
            // The layout editor's boxes are tinted frames that show what they move, and hide nothing.
            if (
                between.Text is null
                && strength >= Opaque
                && between.Screen != EViewType.ViewBattleLayout
                && Inside(between.Bounds, crossing)
            )
            {
                return true;
            }
        }
        return false;
    }
}
