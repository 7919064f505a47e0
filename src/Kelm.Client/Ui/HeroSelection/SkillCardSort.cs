namespace Kelm.Game;

/// <summary>The orders of the owned cards, as the sort button steps through them. A number ends each label's key.</summary>
public enum SkillCardSort
{
    LevelDesc = 0,
    RankGradeDesc = 1,
    RankGradeAsc = 2,
    Type = 3,
    QualityDesc = 4,
    QualityAsc = 5,
    AtkDesc = 6,
    HpDesc = 7,
}
