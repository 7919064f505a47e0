/*
 * Shows one card's picture and story text in a window opened by an event. OnCreateData resolves
 * the card id from the event through FindSkill, which goes from card row to skill row, and fills
 * both controls from the skill.
 */
namespace Kelm.Game;

/// <summary>A card's picture and story.</summary>
public sealed class ViewSkillCardStory : ViewBase<ScriptSkillCardStory>
{
    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.BlurUIAndGameCamera;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateSkillCardStory, EEventType.CloseSkillCardStory);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        var skill = FindSkill(e.int1);
        mScript.textDesc.Value = skill is null ? "" : LanMgr.Instance.GetText(skill.StoryId);
        // A null sprite stands for a missing skill; a skill that names no picture passes an empty
        // path instead.
        SetSprite(mScript.imgIcon, skill is null ? null : SkillCardRows.Picture(skill));
    }

    private static SkillProp? FindSkill(int cardId)
    {
        if (Table.Instance.GetSkillCardProp(cardId) is not { } card)
        {
            SLogger.ErrorFormat("SkillCardProp is null, skillCardId:{0}", cardId);
            return null;
        }
        var skill = Table.Instance.GetSkillProp(card.SkillId);
        if (skill is null)
        {
            SLogger.ErrorFormat("SkillProp is null, skillId:{0}", card.SkillId);
        }

        return skill;
    }
}
