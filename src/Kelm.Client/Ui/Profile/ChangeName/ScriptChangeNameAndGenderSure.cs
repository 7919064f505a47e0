/*
 * Shows the name and gender icon awaiting confirmation, with buttons to accept or leave.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewChangeNameAndGenderSure"/>.</summary>
public sealed class ScriptChangeNameAndGenderSure : ScriptViewBase
{
    public required Button btnClose;
    public required Text textName;
    public required Image imageGender;
    public required Button btnCancel;
    public required Button btnOk;
}
