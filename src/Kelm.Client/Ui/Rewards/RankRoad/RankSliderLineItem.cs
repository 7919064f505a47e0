namespace Kelm.Game;

/// <summary>The mark of a grade or a reward on the rank road's bar.</summary>
public sealed class RankSliderLineItem : ItemBase<ScriptRankSliderLineItem>
{
    public void Init(RankExpPos node)
    {
        mScript.textRankScore.Value = $"{node.RankExp}";
        UIUtils.SetActive(mScript.goRankIcon, !node.IsReward);
    }
}
