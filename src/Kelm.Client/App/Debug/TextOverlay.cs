namespace Kelm.Game;

/// <summary>A line of text over every screen, written into the text component of its own object.</summary>
public abstract class TextOverlay : Behaviour
{
    protected Text Label => field ??= SceneObject.GetOrAddComponent<Text>();
}
