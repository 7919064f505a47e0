namespace Kelm.Game;

/// <summary>The controls of a <see cref="BattleCountSkillItem"/>.</summary>
public sealed class ScriptBattleCountSkillItem : ScriptSkillFace
{
    public required Text textCount;
    public required RectTransform countRecoverMask;
    public required Image countRecoverBg;
}
