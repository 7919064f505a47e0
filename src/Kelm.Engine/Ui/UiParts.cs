namespace Kelm.Engine;

/// <summary>
/// The components of an object that the UI's drawing and layout look for, in the object's order, found once for each set
/// of components that it has: every object on a canvas is looked at three times a frame, and most hold few of them.
/// Whether each is enabled is asked as it is used.
/// </summary>
internal sealed class UiParts
{
    private UiParts(Component[] components)
    {
        For = components;
        List<Behaviour> drawn = [];
        List<UiComponent> prepared = [];
        List<Behaviour> laid = [];
        foreach (var component in components)
        {
            if (component is Canvas or Graphic or AlphaGroup or Control or Clip)
            {
                drawn.Add((Behaviour)component);
            }

            if (component is UiComponent ui)
            {
                prepared.Add(ui);
            }

            if (component is ContentSizeFitter or LayoutGroup)
            {
                laid.Add((Behaviour)component);
            }
        }
        (Drawn, Prepared, Laid) = ([.. drawn], [.. prepared], [.. laid]);
    }

    /// <summary>The components that these were found among, which an object replaces whenever one comes or goes.</summary>
    public Component[] For { get; }

    /// <summary>The canvases, graphics, alpha groups, controls and clips.</summary>
    public Behaviour[] Drawn { get; }

    /// <summary>The UI components, which bring their parts up to date before layout.</summary>
    public UiComponent[] Prepared { get; }

    /// <summary>The size fitters and layout groups.</summary>
    public Behaviour[] Laid { get; }

    public static UiParts Of(SceneObject node)
    {
        var components = node.ComponentArray;
        if (node.UiParts is { } known && ReferenceEquals(known.For, components))
        {
            return known;
        }

        var parts = new UiParts(components);
        node.UiParts = parts;
        return parts;
    }
}
