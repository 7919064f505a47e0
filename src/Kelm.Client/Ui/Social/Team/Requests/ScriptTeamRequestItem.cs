namespace Kelm.Game;

/// <summary>The controls of an invitation's or an application's row.</summary>
public sealed class ScriptTeamRequestItem : ScriptBase
{
    public required Image imgIcon;
    public required Text textNickName;
    public required Text textCrown;
    public required Text textModuleDesc;
    public required Toggle togBlackList;
    public required Button btnRefuse;
    public required Text btnRefuseText;
    public required Button btnAgree;
}
