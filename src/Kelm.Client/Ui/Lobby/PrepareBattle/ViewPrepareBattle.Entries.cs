/*
 * Leads from the battle page to other screens and keeps the name, portrait and red marks current.
 * InstallEntries ties the refresh methods to their events, while ListenToEntries binds the buttons
 * through a local Entry, which goes on only if MayEnter agrees; the questionnaire's button has its
 * own handler instead. The tutorial can replace the shown name through mUseGuideNickName, which
 * UpdateNickName checks at each refresh.
 */
namespace Kelm.Game;

// The player's name and portrait, and the buttons that lead to other screens.
public sealed partial class ViewPrepareBattle
{
    private bool mUseGuideNickName;

    /// <summary>Reports the click, and refuses it with a tip while the tutorial runs.</summary>
    private static bool MayEnter(string? area = null)
    {
        // Traced before the tutorial check, so refused clicks are reported too; a null area
        // reports nothing.
        if (area is not null)
        {
            Trace(area);
        }

        if (!GuideSystem.Instance.IsInGuide())
        {
            return true;
        }

        UIUtils.CreateCommonTipsByLanId("guide_under_guiding");
        return false;
    }

    private static void OnClickQuestionnaire()
    {
        if (Player.QuestionnaireSystem is not { } surveys || !surveys.IsExistSurvey())
        {
            return;
        }

        // A player who already has the award gets a tip instead of the survey, and the click is
        // not traced.
        if (surveys.IsAlreadyGetSurveyAward())
        {
            UIUtils.CreateCommonTipsByLanId("survey_finish_survey");
            return;
        }
        Events.Dispatch(EEventType.CreateQuestionnaire);
        Trace(ClickAreaType.QuestionnaireEntrance, $"{surveys.GetSurveyId()}");
    }

    private void InstallEntries()
    {
        Shows(EEventType.UpdateChangeHead, _ => UpdatePortrait());
        Shows(EEventType.UpdatePlayerNameAndGender, _ => UpdateNickName());
        Shows(EEventType.UpdateFriendApplyRedPoint, _ => UpdateFriendApplyRedPoint());
        Shows(EEventType.UpdateQuestionnaire, _ => UpdateQuestionnaireRedPoint());
        OnGuideSwitch(EEventType.UpdateUseGuideNickNameEnable, isOn => mUseGuideNickName = isOn, UpdateNickName);
    }

    /// <summary>The tutorial's switches are heard while the page is closed too, and outlast it.</summary>
    private void OnGuideSwitch(EEventType type, Action<bool> set, Action refresh) => Always(type, e =>
        {
            set(e.bool1);
            // A closed page only stores the value, which the refresh methods read when they next
            // run.
            if (IsOpen)
            {
                refresh();
            }
        });

    private void ListenToEntries()
    {
        Entry(mScript.btnRankGrade, ClickAreaType.RankGradeEntrance, () => Events.Dispatch(EEventType.CreateRankGrade));
        Entry(mScript.btnPlayerInfo, ClickAreaType.PlayerInfoEntrance, () =>
            Events.Dispatch(EEventType.CreatePlayerInfo, Record)
        );
        Entry(mScript.btnSocial, ClickAreaType.FriendEntrance, () => Events.Dispatch(EEventType.CreateFriend));
        // A null area means that this click is not reported here, though the tutorial still blocks
        // it.
        Entry(mScript.btnFunction02, null, () => Events.Dispatch(EEventType.CreateOtherFunction));
        Entry(mScript.btnMode, null, () => UIUtils.CreateCommonTipsByLanId("common_module_designning"));
        Listen(mScript.btnFunction01, OnClickQuestionnaire);

        void Entry(Button button, string? area, Action enter) => Listen(button, () =>
            {
                if (MayEnter(area))
                {
                    enter();
                }
            });
    }

    private void UpdateNickName()
    {
        // The tutorial's name goes before the player's own. With neither the switch nor a role,
        // the text stays as it was.
        if (mUseGuideNickName)
        {
            mScript.textNickName.Value = LanMgr.Instance.GetText("guide_accout_name");
        }
        else if (Record?.RoleInfo is { } role)
        {
            mScript.textNickName.Value = role.Nickname;
        }
    }

    private void UpdatePortrait()
    {
        if (Record?.RoleInfo is { } role)
        {
            SetSprite(mScript.imgPlayerPortrait, UIUtils.GetPortraitPath(role.PortraitId));
        }
    }

    private void UpdateFriendApplyRedPoint() =>
        UIUtils.ShowCount(
            mScript.rectSocialRedPoint,
            mScript.textSocialRedPointNum,
            Player.SocialSystem?.GetTotalFriendApplyCount() ?? 0
        );

    /// <summary>
    /// A missing mail system compares as false and hides the mark.
    /// </summary>
    private void UpdateOtherFunctionRedPoint() =>
        UIUtils.SetActive(mScript.rectOtherFunctionRedPoint, Player.MailSystem?.GetUnreadMailsCount() > 0);

    private void UpdateQuestionnaireRedPoint()
    {
        if (Player.QuestionnaireSystem is not { } surveys)
        {
            return;
        }

        // Done takes both steps: a survey opened but not yet rewarded keeps its mark. Once the
        // award is taken the mark goes, while the button stays for as long as the survey exists.
        var isDone = surveys.IsAlreadyOpenSurvey() && surveys.IsAlreadyGetSurveyAward();
        UIUtils.SetActive(mScript.btnFunction01, surveys.IsExistSurvey());
        UIUtils.SetActive(mScript.rectFunction01RedPoint, surveys.IsExistSurvey() && !isDone);
    }
}
