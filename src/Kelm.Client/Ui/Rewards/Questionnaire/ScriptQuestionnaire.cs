/*
 * Passive holder of the survey screen's controls; they are required, so whoever constructs it must
 * set them.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewQuestionnaire"/>.</summary>
public sealed class ScriptQuestionnaire : ScriptViewBase
{
    public required Button btnClose;
    public required Button btnGo;
    public required Button btnGetAward;
    public required Text textTitle;
    public required Text textDesc;
}
