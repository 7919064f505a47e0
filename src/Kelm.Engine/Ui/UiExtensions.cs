namespace Kelm.Engine;

/// <summary>Short ways from scene objects to the UI toolkit.</summary>
public static class UiExtensions
{
    /// <summary>Adds a child with a rectangle that covers its parent.</summary>
    public static RectTransform AddRect(this Transform parent, string name)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform), parent).Transform;
        rect.SceneObject.Layer = parent.SceneObject.Layer;
        rect.Stretch();
        return rect;
    }

    /// <summary>The first component of a kind that is switched on, whether or not its object is active.</summary>
    internal static T? FindEnabled<T>(this Transform node)
        where T : class
    {
        foreach (var component in node.SceneObject.Components)
        {
            if (component is T match and Behaviour { Enabled: true })
            {
                return match;
            }
        }
        return null;
    }
}
