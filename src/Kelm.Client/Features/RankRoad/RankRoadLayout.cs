namespace Kelm.Game;

/// <summary>The heights, in canvas units, from which the rank road and its screen are laid out.</summary>
public static class RankRoadLayout
{
    public const int RankHeadHeight = 200;
    public const int RankBottomHeight = 200;
    public const int RankOverMaxRankExpHeight = 300;
    public const int RankTargetHeight = 328;
    public const int RankGradeHeadHeight = 278;
    public const int RankGradeEndSpaceHeight = 148;
    public const int RankTitleBetweenMapSpaceHeight = 54;
    public const int RankMapBetweenSkillCardSpaceHeight = 110;
    public const int RankSkillCardTitleHeight = 70;
    public const int RankSkillCardLineHeight = 150;
    public const int RankMapHeight = 365;
    public const int SkillCardsPerLine = 4;
}
