namespace Kelm.Game;

/// <summary>The controls of a <see cref="BattleStageSkillItem"/>.</summary>
public sealed class ScriptBattleStageSkillItem : ScriptSkillFace
{
    public required Image waitCdImage;
}
