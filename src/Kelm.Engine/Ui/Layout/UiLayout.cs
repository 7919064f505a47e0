namespace Kelm.Engine;

/// <summary>Runs layout groups and size fitters: all widths first, then the heights that depend on them.</summary>
public static class UiLayout
{
    /// <summary>Lays out a subtree now, even an inactive one. Visible UI is laid out every frame without asking.</summary>
    public static void Rebuild(RectTransform? root)
    {
        if (root is null || root.IsDestroyed)
        {
            return;
        }

        Arrange(root, Axis.Horizontal);
        Arrange(root, Axis.Vertical);
    }

    /// <summary>The length that a rectangle's content asks for; its current length when it has no opinion.</summary>
    public static float GetPreferredSize(RectTransform rect, Axis axis) => Measure(rect, axis, rect.Size.Along(axis));

    internal static float Measure(RectTransform rect, Axis axis, float fallback)
    {
        var length = rect.FindEnabled<IPreferredSize>()?.GetPreferredSize(axis) ?? fallback;
        return rect.FindEnabled<LayoutElement>()?.Constrain(axis, length) ?? length;
    }

    /// <summary>The length that a rectangle will have when no group controls it.</summary>
    internal static float GetOwnSize(RectTransform rect, Axis axis) =>
        IsFitted(rect, axis) ? GetPreferredSize(rect, axis) : rect.Size.Along(axis);

    private static bool IsFitted(RectTransform rect, Axis axis) =>
        rect.GetComponent<ContentSizeFitter>()?.Fits(axis) == true;

    /// <summary>The object's size fitter and its first enabled layout group.</summary>
    private static (ContentSizeFitter? Fitter, LayoutGroup? Group) RolesOf(RectTransform rect)
    {
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        foreach (var component in UiParts.Of(rect.SceneObject).Laid)
        {
            if (component is ContentSizeFitter found)
            {
                fitter ??= found.IsDestroyed ? null : found;
            }
            else if (component is LayoutGroup { Enabled: true } enabled)
            {
                group ??= enabled;
            }
        }
        return (fitter, group);
    }

    private static void Prepare(RectTransform rect)
    {
        foreach (var ui in UiParts.Of(rect.SceneObject).Prepared)
        {
            if (ui.Enabled)
            {
                ui.BeforeLayout();
            }
        }
    }

    private static void Arrange(Transform node, Axis axis, bool isControlled = false)
    {
        LayoutGroup? group = null;
        if (node is RectTransform rect)
        {
            if (axis == Axis.Horizontal)
            {
                Prepare(rect);
            }

            (var fitter, group) = RolesOf(rect);
            if (!isControlled && fitter?.Fits(axis) == true)
            {
                rect.SetSize(axis, GetPreferredSize(rect, axis));
            }

            group?.Arrange(axis);
        }

        foreach (var child in node.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                Arrange(child, axis, group?.Controls(axis) == true && LayoutGroup.TakesPart(child));
            }
        }
    }
}
