namespace Kelm.Playtest;

// The full-screen pages: each is laid out for the shape of the window it is drawn in, so that its words all fit in it,
// and the result page's title, which says how the battle went, is never hidden by what comes over the page.
public sealed partial class GameDriver
{
    /// <summary>
    /// Anything of a later screen over the result page's title, its word and ribbon: a notice that comes by itself hides
    /// at that moment what the player came to read. A dialog that the player opened, with its sheet over the whole page,
    /// stands over the title on purpose.
    /// </summary>
    private static IEnumerable<string> OverTheResultTitle(List<DrawnItem> drawn)
    {
        if (UIMgr.Instance.GetView(EViewType.ViewSettlement) is not { } page || !page.IsShowing())
        {
            yield break;
        }

        var word = drawn.Find(item =>
            item.View == page
            && item.Text is not null
            && (HasAncestor(item.Node, "rectResultVictory") || HasAncestor(item.Node, "rectResultFailed"))
        );
        if (word is null)
        {
            yield break;
        }

        // The word, the banner that holds it and the ribbon under both.
        var title = drawn
            .Where(item => item.View == page && word.Node.IsChildOf(item.Node))
            .Select(item => item.Bounds)
            .Aggregate(word.Bounds, (all, box) =>
                Rect.FromMinMax(Vector2.Min(all.Min, box.Min), Vector2.Max(all.Max, box.Max))
            );
        var dialogs = drawn
            .Where(item => item.View is not null && item.Node.GetComponentInParent<ScriptSecondViewBG>() is not null)
            .Select(item => item.View!)
            .ToHashSet();
        var over = drawn.Find(item =>
            item.Sequence > word.Sequence
            && item.View is { } view
            && view != page
            && IsAbove(view, page)
            && !dialogs.Contains(view)
            && Crosses(item.Bounds, title)
        );
        if (over is not null)
        {
            yield return $"{Name(over)} lies over the result page's title {Name(word)}";
        }
    }

    /// <summary>
    /// A full-screen page whose words reach further, one way or the other, than the window: a page laid out for the
    /// other shape. The words wholly outside the window are drawn nowhere, so they are read here from the page itself;
    /// what lies in a scrolled list, and what slides or fades in, has a place of its own.
    /// </summary>
    private static IEnumerable<string> PagesBeyondTheWindow()
    {
        var screen = new Rect(Vector2.Zero, Screen.Size);
        var pages = UIMgr.Instance.Views.Where(view =>
            view.IsShowing()
            && view.GetIsFullScreen()
            && !WorldAnchored.Contains(view.GetViewType())
            && view.GetRect() is { SceneObject.ActiveInHierarchy: true }
        );
        foreach (var page in pages)
        {
            var words = page.GetRect()!
                .GetComponentsInChildren<Text>()
                .Where(text =>
                    text.IsActiveAndEnabled
                    && text.Value.Trim() != ""
                    && text.Color.A * AlphaOf(text.RectTransform) > Faint
                    && text.RectTransform.GetComponentInParent<ScrollRect>() is null
                    && !IsMoving(text.RectTransform)
                )
                .Select(LettersOf)
                .ToList();
            if (words.Count == 0)
            {
                continue;
            }

            var extent = words.Aggregate(
                (all, box) => Rect.FromMinMax(Vector2.Min(all.Min, box.Min), Vector2.Max(all.Max, box.Max))
            );
            if (extent.Width > screen.Width + Tolerance || extent.Height > screen.Height + Tolerance)
            {
                yield return $"the words of {page.GetViewType()} reach over {extent.Width:0} × {extent.Height:0} units, "
                    + $"beyond its window's {screen.Width:0} × {screen.Height:0}";
            }
        }
    }

    private static float AlphaOf(Transform? node)
    {
        var alpha = 1f;
        for (; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<AlphaGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }
        return alpha;
    }
}
