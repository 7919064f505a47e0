namespace Kelm.Game;

/// <summary>The controls of the announcement pop-up.</summary>
public sealed class ScriptAnnouncement : ScriptViewBase
{
    public required Text txtContent;
    public required Button btnClose;
}
