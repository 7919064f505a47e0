namespace Kelm.Game;

/// <summary>A skill card that the player took into the battle: what its score gained, and its grade.</summary>
public sealed class SettlementSkillItem : ItemBase<ScriptSettlementSkillItem>
{
    // The most that the score's box shows; only a faulty settlement gives more.
    private const int MostScoreShown = 999;

    public void InitShow(int skillCardId, int skillScore)
    {
        InitSkill(skillCardId);
        var shown = Amounts.Change(skillScore, MostScoreShown);
        mScript.textScore.Value = shown < 1 ? $"{shown}" : $"+ {shown}";
    }

    private void InitSkill(int skillCardId)
    {
        if (Table.Instance.GetSkillCardProp(skillCardId) is not { } card)
        {
            return;
        }

        SetSprite(mScript.icon, UIUtils.GetSkillCardIcon(card.SkillId));
        SetSprite(mScript.iconQuality, UIUtils.GetSkillCardNewQualityBg(card.Quality));

        var owned = PlayerSystem.Instance.SkillCardSystem?.GetSkillCardInfo(skillCardId);
        UIUtils.SetActive(mScript.rectRankGradeInfo, owned is not null);
        if (owned is not { CurRankGradeExp: var score })
        {
            return;
        }

        mScript.textRankGradeLevel.Value = $"{Table.Instance.GetSkillCardRankGrade(score, out var next)}";
        mScript.textCurRankGradeScore.Value = $"{score}";
        mScript.imgCurRankGradeProcess.FillAmount = Math.Clamp((float)score / Math.Max(next, 1), 0, 1);
    }
}
