namespace Kelm.Game;

/// <summary>The controls of <see cref="RankSliderLineItem"/>.</summary>
public sealed class ScriptRankSliderLineItem : ScriptBase
{
    public required SceneObject goRankIcon;
    public required Text textRankScore;
}
