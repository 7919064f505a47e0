/*
 * Holds the two buttons and four texts that ViewConfirm fills and listens to through mScript.
 */
namespace Kelm.Game;

/// <summary>The controls of the confirm dialog.</summary>
public sealed class ScriptConfirm : ScriptViewBase
{
    public required Button btnConfirm;
    public required Button btnCancle;
    public required Text textTitle;
    public required Text textContent;
    public required Text textConfirm;
    public required Text textCancle;
}
