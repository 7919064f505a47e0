namespace Kelm.Game;

/// <summary>Tells whether a named trigger matches what has just happened.</summary>
public static class GuideTrigger
{
    /// <param name="lastButton">The button that the step before pointed at.</param>
    public static bool CheckTrigger(string trigger, GuideParam para, string lastButton = "") =>
        GuideRows.Find(
            trigger,
            static name => Table.Instance.GetGuideTriggerProp(name),
            "配表错误，找不到此引导触发条件:{0}"
        )
            is { } row
        && row.Type switch
        {
            GuideTriggerType.OpenView => row.ViewPara != ViewType.None && para.OpenViewType == row.ViewPara,
            GuideTriggerType.CloseView => row.ViewPara != ViewType.None && para.CloseViewType == row.ViewPara,
            GuideTriggerType.MsgCallBack => row.MsgPara != GuideTriggerMsgType.None && para.MsgType == row.MsgPara,
            GuideTriggerType.LastEventButton => para.ButtonType != GuideButtonType.None
                && Table.Instance.GetGuideButtonProp(lastButton)?.ButtonType == para.ButtonType,
            GuideTriggerType.DelayTime => para.DelayTimeFinish,
            GuideTriggerType.HeroLevelUp => para.HeroLevel == row.Para1,
            GuideTriggerType.CameraArrived => para.CameraArrived,
            GuideTriggerType.AnyMonsterDied => para.AynMonsterDied,
            GuideTriggerType.AllMonsterDied => para.AllMonsterDied,
            GuideTriggerType.SkillLevelUp => para.SkillLevelUp && para.SkillSlot == row.Para1,
            GuideTriggerType.SkillStrengthen => para.SkillStrengthen && para.SkillSlot == row.Para1,
            GuideTriggerType.HeroMove => para.HeroMove,
            GuideTriggerType.HeroArrivedPos => para.HeroArrivedPos,
            GuideTriggerType.LoginSucess => para.LoginSucess,
            GuideTriggerType.CastSkill => para.CastSkillHeroEid == row.Para1 && para.CastSkillSlot == row.Para2,
            GuideTriggerType.CrystalFull => para.FullCrystal,
            GuideTriggerType.InvadeSucess => para.InvadeSucess,
            GuideTriggerType.CharDied => para.DiedCharEid == row.Para1,
            GuideTriggerType.AddStatus => para.AddStatusType == row.Para1,
            GuideTriggerType.RemoveStatus => para.RemoveStatusType == row.Para1,
            GuideTriggerType.AllHeroDied => para.AllHeroDied,
            GuideTriggerType.SelfHeroChangeToSkillState => para.SelfHeroChangeToSkillState,
            GuideTriggerType.ForceGuideFinished => para.ForceGuideFinished,
            GuideTriggerType.FinishLastFreeGuideProcess => para.FinishLastFreeGuideProcess,
            GuideTriggerType.ChangeMainInterfaceMenu => para.MainInterfaceTag != GuideParam.None
                && para.MainInterfaceTag == row.Para1,
            GuideTriggerType.SelectSkillCard => para.SelectSkillCard,
            GuideTriggerType.CancelSelectSkillCard => para.CancelSelectSkillCard,
            GuideTriggerType.ReplaceSkillCard => para.ReplaceSkillCard,
            GuideTriggerType.CancelReplaceSkillCard => para.CancelReplaceSkillCard,
            GuideTriggerType.UpdateMainInterfaceSelectHero => para.MainInterfaceSelectHero,
            _ => false,
        };
}
