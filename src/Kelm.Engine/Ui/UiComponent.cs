namespace Kelm.Engine;

/// <summary>A behaviour that works on a rectangle.</summary>
public abstract class UiComponent : Behaviour
{
    /// <summary>The object's rectangle; a plain transform is turned into one.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Brings the parts that this component places up to date.</summary>
    internal virtual void BeforeLayout() { }
}
