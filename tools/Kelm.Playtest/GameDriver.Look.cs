namespace Kelm.Playtest;

// What the player would call a fault of the look, found in the interface as it is drawn: a text that leaves its box,
// crosses another or a figure beside its own, is drawn too small to read or stands at the window's edge, a text under
// another's banner or bubble or under the tutorial's pointers, something of a lower screen over a pop-up's sheet,
// something of the world over the fixed HUD, a floating number over a head-up bar's words, a model over a screen that
// opened above its own, a page laid out for the other shape of the window, and the result page's title under a notice.
public sealed partial class GameDriver
{
    // Less than this, in screen points either way, is a touch rather than a crossing.
    private const float Tolerance = 3;

    // A panel this opaque, such as a pop-up's sheet, hides what lies under it; a lighter dimming does not.
    private const float Opaque = 0.68f;

    private const float Faint = 0.05f;

    /// <summary>Everything wrong with the look of the screen as it is now, one sentence a fault.</summary>
    public List<string> FaultsOfLook()
    {
        var drawn = Drawn();
        var faults = new List<string>();
        var texts = drawn.FindAll(item => item.Text is not null);
        faults.AddRange(WordsOutOfPlace(drawn, texts));
        faults.AddRange(UnlikeLabels(texts));
        faults.AddRange(NamesSaidTwice(texts));
        faults.AddRange(WordsOverOtherFigures(texts));
        faults.AddRange(TextsUnderNotices(drawn, texts));
        faults.AddRange(NamesUnderTheHud(drawn, texts));
        faults.AddRange(TextsUnderPointers(drawn, texts));
        faults.AddRange(PicturesUnderHints(drawn));
        faults.AddRange(BubblesOverWhatTheyPointAt(drawn));
        faults.AddRange(OverDimmers(drawn));
        faults.AddRange(HintsBesideDialogs(drawn));
        faults.AddRange(NoticesOverControls(drawn));
        faults.AddRange(UpgradeOverTheTripBar(drawn));
        faults.AddRange(HintsOverTheFight(drawn));
        faults.AddRange(WorldOverTheHud(drawn));
        faults.AddRange(TagsOutOfPlace(drawn));
        faults.AddRange(NumbersOverBars(texts));
        faults.AddRange(ModelsOverLaterScreens(drawn));
        faults.AddRange(PagesBeyondTheWindow());
        faults.AddRange(OverTheResultTitle(drawn));
        return [.. faults.Distinct()];
    }

    /// <summary>Whether the screen draws the first node's own graphic after the second's, and so over it.</summary>
    public static bool IsDrawnOver(RectTransform over, RectTransform under)
    {
        var drawn = Drawn();
        var (top, bottom) = (drawn.FindIndex(item => item.Node == over), drawn.FindIndex(item => item.Node == under));
        return top >= 0 && bottom >= 0 && top > bottom;
    }

    /// <summary>One graphic that the interface draws, in the order that the screen shows them.</summary>
    private sealed record DrawnItem(
        RectTransform Node,
        Graphic Graphic,
        Rect Bounds,
        Rect Clip,
        Transform? ClipNode,
        int Order,
        int Sequence,
        ViewBase? View,
        float Alpha
    )
    {
        public Text? Text => Graphic as Text;
        public EViewType? Screen => View?.GetViewType();
        public bool IsWorld => Screen is { } type && WorldAnchored.Contains(type);
    }

    private static List<DrawnItem> Drawn()
    {
        var found = new List<DrawnItem>();
        if (UIMgr.Instance.GetRoot() is not { } root || Canvas.RootOf(root) is not { } canvas)
        {
            return found;
        }

        var views = UIMgr
            .Instance.Views.Where(view => view.GetRect() is not null)
            .ToDictionary(view => (Transform)view.GetRect()!);
        var whole = new Rect(Vector2.Zero, Screen.Size);
        Walk(root, new(canvas.SortingOrder, 1, whole, null, null));
        // Canvases of their own sort first, then the hierarchy, as the draw list does.
        return
        [
            .. found
                .OrderBy(item => item.Order)
                .ThenBy(item => item.Sequence)
                .Select((item, i) => item with { Sequence = i }),
        ];

        void Walk(Transform node, (int Order, float Alpha, Rect Clip, Transform? ClipNode, ViewBase? View) state)
        {
            if (!node.SceneObject.ActiveSelf || node.LocalScale.X == 0 || node.LocalScale.Y == 0)
            {
                return;
            }

            state.View = views.GetValueOrDefault(node) ?? state.View;
            Graphic? graphic = null;
            var clips = false;
            foreach (var component in node.SceneObject.Components)
            {
                switch (component)
                {
                    case Canvas { Enabled: false }:
                        return;
                    case Behaviour { Enabled: false }:
                        break;
                    case Graphic shown:
                        graphic ??= shown;
                        break;
                    case Canvas own:
                        state.Order = own.OverrideSorting ? own.SortingOrder : state.Order;
                        (state.Clip, state.ClipNode) = own.IgnoresClip ? (whole, null) : (state.Clip, state.ClipNode);
                        break;
                    case AlphaGroup group:
                        state.Alpha *= group.Alpha;
                        break;
                    case Clip:
                        clips = true;
                        break;
                }
            }
            if (state.Alpha <= Faint || node is not RectTransform rect)
            {
                return;
            }

            var bounds = graphic is Text text ? LettersOf(text) : BoundsOf(rect);
            if (graphic is not null && Shows(graphic, state.Alpha) && Crosses(bounds, state.Clip))
            {
                found.Add(
                    new(
                        rect,
                        graphic,
                        bounds,
                        state.Clip,
                        state.ClipNode,
                        state.Order,
                        found.Count,
                        state.View,
                        graphic.Color.A * state.Alpha
                    )
                );
            }
            if (clips)
            {
                (state.Clip, state.ClipNode) = (state.Clip.Intersect(BoundsOf(rect)), rect);
            }

            foreach (var child in node.Children)
            {
                Walk(child, state);
            }
        }
    }

    private static bool HasAncestor(Transform? node, string name)
    {
        for (; node is not null; node = node.Parent)
        {
            if (node.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Shows(Graphic graphic, float alpha) =>
        graphic.Color.A * alpha > Faint
        && graphic switch
        {
            Text text => text.Value.Trim() != "",
            Image image => image.Sprite is not null || !image.HideWhenEmpty,
            _ => graphic.GetType() != typeof(Graphic),
        };

    private static Rect Inset(Rect outer, float by) =>
        Rect.FromMinMax(outer.Min + new Vector2(by, by), outer.Max - new Vector2(by, by));

    private static Rect Inflate(Rect inner, float by) => Inset(inner, -by);

    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - Tolerance
        && inner.Y >= outer.Y - Tolerance
        && inner.XMax <= outer.XMax + Tolerance
        && inner.YMax <= outer.YMax + Tolerance;

    /// <summary>Whether two boxes on the screen overlap by more than a touch.</summary>
    internal static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > Tolerance, Height: > Tolerance };

    /// <summary>Whether a tween or a clip on its way moves, turns or scales the node or one that carries it.</summary>
    private static bool IsMoving(Transform? node)
    {
        for (; node is not null; node = node.Parent)
        {
            if (Tweens.IsTweening(node) || IsPlayingOnce(node.SceneObject))
            {
                return true;
            }
        }
        return false;
    }

    // An animator's pop-in or a clip player's stamp, as on a banner's words.
    private static bool IsPlayingOnce(SceneObject node)
    {
        foreach (var component in node.Components)
        {
            if (component is ClipDriver { IsPlayingOnce: true })
            {
                return true;
            }
        }
        return false;
    }

    private static string Name(DrawnItem item) =>
        item.Text is { } text ? $"\"{text.Value}\" ({PathIn(item)}, {item.Screen})" : $"{PathIn(item)} ({item.Screen})";

    private static string PathIn(DrawnItem item)
    {
        var names = new List<string>();
        var top = (Transform?)item.View?.GetRect();
        for (Transform? node = item.Node; node is not null && node != top; node = node.Parent)
        {
            names.Add(node.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
