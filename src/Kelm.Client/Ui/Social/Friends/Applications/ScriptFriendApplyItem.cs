namespace Kelm.Game;

/// <summary>The controls of an applicant's row.</summary>
public sealed class ScriptFriendApplyItem : ScriptStripedPlayerItem
{
    public required Button btnDetail;
    public required Text textDesc;
    public required Button btnRefuse;
    public required Button btnAgree;
}
