namespace Kelm.Game;

/// <summary>The controls of the game's guide.</summary>
public sealed class ScriptIllustrated : ScriptViewBase
{
    public required Button btnClose;
    public required Button btnJump;
    public required Text textDesc;
}
