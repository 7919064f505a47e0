/*
 * Holds one portrait's picture and button, with the marks for the worn, new and locked states.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="PlayerInfoHeadItem"/>.</summary>
public sealed class ScriptPlayerInfoHeadItem : ScriptBase
{
    public required SceneObject objectCurrentEquipTip;
    public required SceneObject objectRedPoint;
    public required Image imageHead;
    public required Button btnSelect;
    public required SceneObject objMask;
}
