namespace Kelm.Game;

/// <summary>The controls of the dialog that asks for a text.</summary>
public sealed class ScriptInputConfirm : ScriptViewBase
{
    public required Text textTitle;
    public required InputField InputText;
    public required Button btnConfirm;
    public required Button btnCancle;
    public required Text sureBtnTextId;
    public required Text cancleBtnTextId;
}
