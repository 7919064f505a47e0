namespace Kelm.Playtest;

// The sheets that dim what lies under a pop-up: nothing of a lower screen stands out over them, and no model of a
// lower screen over a later one.
public sealed partial class GameDriver
{
    /// <summary>
    /// What a screen below a pop-up draws over the pop-up's dark or blurred sheet: the sheet is drawn before everything of
    /// its own pop-up, so anything of a lower screen after it stands out undimmed over the dialog.
    /// </summary>
    private static IEnumerable<string> OverDimmers(List<DrawnItem> drawn)
    {
        var sheets = drawn
            .Where(item => item.View is not null && item.Node.GetComponentInParent<ScriptSecondViewBG>() is not null)
            .GroupBy(item => item.View!)
            .Select(sheet => sheet.First());
        foreach (var sheet in sheets)
        {
            var over = drawn.Find(item =>
                item.Sequence > sheet.Sequence
                && item.View is { } view
                && view != sheet.View
                && (!IsAbove(view, sheet.View!) || IsHintBeside(item, sheet.View!) || IsBattleHint(item))
                && Crosses(item.Bounds, sheet.Bounds)
            );
            if (over is not null)
            {
                yield return $"{Name(over)} lies over the sheet behind {sheet.Screen}";
            }
        }
    }

    /// <summary>
    /// A lobby hint that shows while a pop-up with a sheet stands open without the hint's control: over the sheet it
    /// stands out undimmed, and under it a bright arrow still draws the eye to what the dialog has put out of reach.
    /// </summary>
    private static IEnumerable<string> HintsBesideDialogs(List<DrawnItem> drawn)
    {
        var popups = drawn
            .Where(item => item.View is not null && item.Node.GetComponentInParent<ScriptSecondViewBG>() is not null)
            .Select(item => item.View!)
            .Distinct();
        foreach (var popup in popups)
        {
            var hint = drawn.Find(item => IsHintBeside(item, popup));
            if (hint is not null)
            {
                yield return $"{Name(hint)} shows while {popup.GetViewType()} is open";
            }
        }
    }

    // A hint after the tutorial belongs with the control that it points at, wherever its own screen sorts: over a pop-up
    // that does not hold that control, it stands out undimmed.
    private static bool IsHintBeside(DrawnItem item, ViewBase popup) =>
        item.View is ViewFreeGuide { Control: { } control }
        && popup.GetRect() is { } rect
        && !control.Transform.IsChildOf(rect);

    // A battle hint belongs with the fight under the dialog, even when it opened after the dialog and sorts above it.
    private static bool IsBattleHint(DrawnItem item) => item.Screen is { } type && BattleHints.Contains(type);

    /// <summary>A model on a screen is drawn in that screen's orders, under every screen that opened above it.</summary>
    private static IEnumerable<string> ModelsOverLaterScreens(List<DrawnItem> drawn)
    {
        if (UIMgr.Instance.GetUICamera() is not { } camera || UIMgr.Instance.GetRoot() is not { } root)
        {
            yield break;
        }

        var models = root.GetComponentsInChildren<MeshRenderer>()
            .Where(model =>
                model.IsActiveAndEnabled
                && model.Mesh is not null
                && model.SceneObject.Layer != Layers.Ui
                && Layers.Contains(Layers.UiMask, model.SceneObject.Layer)
            );
        foreach (var model in models)
        {
            if (model.GetComponentInParent<RectTransform>() is not { } holder)
            {
                continue;
            }

            if (ViewOf(holder) is not { } own)
            {
                continue;
            }

            var bounds = ModelBounds(camera, model);
            var covered = drawn
                .Where(item =>
                    item.View is { } later
                    && later != own
                    && IsAbove(later, own)
                    && item.Order < model.SortingOrder
                    && Crosses(item.Bounds, bounds)
                )
                .OrderBy(item => item.Text is null)
                .FirstOrDefault();
            if (covered is not null)
            {
                yield return $"the model {model.SceneObject.Path} ({own.GetViewType()}) lies over {Name(covered)}";
            }
        }
    }

    private static ViewBase? ViewOf(Transform node)
    {
        for (Transform? outer = node; outer is not null; outer = outer.Parent)
        {
            if (UIMgr.Instance.Views.FirstOrDefault(view => view.GetRect() == outer) is { } view)
            {
                return view;
            }
        }
        return null;
    }

    // Layers come one above the other, and within one the later screen is on top.
    private static bool IsAbove(ViewBase later, ViewBase own) =>
        (later.GetLayerType(), later.GetLayer()).CompareTo((own.GetLayerType(), own.GetLayer())) > 0;

    public static Rect ModelBounds(Camera camera, MeshRenderer model)
    {
        var (min, max) = model.Mesh!.Bounds;
        var corners = Enumerable
            .Range(0, 8)
            .Select(i => new Vector3(
                (i & 1) == 0 ? min.X : max.X,
                (i & 2) == 0 ? min.Y : max.Y,
                (i & 4) == 0 ? min.Z : max.Z
            ))
            .Select(corner => camera.WorldToScreen(model.Transform.TransformPoint(corner)))
            .Select(point => new Vector2(point.X, point.Y))
            .ToList();
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }
}
