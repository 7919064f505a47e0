namespace Kelm.Game;

/// <summary>The binding on a UI template's root: its fields are the template's controls.</summary>
public class ScriptBase : Behaviour
{
    public RectTransform Rect => (RectTransform)Transform;
}
