/*
 * Opens a small window at a point given by the creating event and, for a skill tip, fills in the
 * skill's name, kind, cooldown and description. OnCreateData writes the texts first, then places
 * the window and keeps it within the view. That order matters, because the size of the background
 * depends on the texts.
 */
namespace Kelm.Game;

/// <summary>Says what a skill does, above its button.</summary>
public sealed class ViewTips : ViewBase<ScriptTips>
{
    /// <summary>The kind of tip that describes a skill.</summary>
    public const int SkillTips = 1;

    public override void OnInstall()
    {
        mAsyncLoadEnable = mLoadingMaskEnable = false;
        mSecondViewBGType = ESecondViewBGType.None;
        mLayerType = EViewLayerType.High;
        mMoldType = EViewMoldType.Second;
        OpensOn(EEventType.CreateTips, EEventType.CloseTips);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        if (e.int1 == SkillTips)
        {
            OnCreateSkillTips(e.int2);
        }

        var camera = UIMgr.Instance.GetUICamera();
        // Turns the event's world point into a local one. The pivot (0.5, 0) set next puts the
        // bottom centre of the content there, so the tip extends upwards from the point.
        UIUtils.WorldToLocalPointInRectangle(new(e.float1, e.float2, 0), mScript.Rect, camera, camera, out var anchor);
        (mScript.rectContent.Pivot, mScript.rectContent.AnchoredPosition) = (new(0.5f, 0), anchor);
        // From its own place and at its new size, or the last tip's correction would carry over.
        mScript.rectBg.AnchoredPosition = Vector2.Zero;
        // The layout must be rebuilt before the next call, which would otherwise work with the
        // size from the old texts.
        UiLayout.Rebuild(mScript.rectBg);
        UIUtils.RestrictInScreen(mScript.rectBg, mScript.rectContent, mScript.Rect.Rect);
    }

    private void OnCreateSkillTips(int skillId)
    {
        // An unknown skill is logged and leaves the texts as they were; the caller still places
        // the window.
        if (Table.Instance.GetSkillProp(skillId) is not { } skill)
        {
            SLogger.ErrorFormat("skill is null, skillID:{0}", skillId);
            return;
        }
        var texts = LanMgr.Instance;
        // Any other type leaves the kind blank rather than failing.
        var kind = skill.SkillType switch
        {
            SkillType.Skill => texts.GetText("skill_type_skill"),
            SkillType.Common => texts.GetText("skill_type_common_skill"),
            SkillType.Normal => texts.GetText("skill_type_normal"),
            _ => "",
        };
        mScript.textName.Value = texts.GetText(skill.NameTextId) ?? "";
        mScript.textContent.Value = texts.GetText($"{skill.DesTextId}_battle") ?? "";
        // The cooldown is stored in milliseconds and shown in seconds, so 8000 reads as 8.
        mScript.textCd.Value = $"{texts.Format("skill_cd", skill.Cooldown / 1000)}  {kind}";
    }
}
