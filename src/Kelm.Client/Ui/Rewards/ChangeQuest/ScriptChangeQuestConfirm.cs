/*
 * Holds the two answer buttons, the title and the three content texts that the quest change
 * confirmation fills and listens to.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewChangeQuestConfirm"/>.</summary>
public sealed class ScriptChangeQuestConfirm : ScriptViewBase
{
    public required Button btnConfirm;
    public required Button btnCancle;
    public required Text textTitle;
    public required Text textContent1;
    public required Text textContent2;
    public required Text textContent3;
}
