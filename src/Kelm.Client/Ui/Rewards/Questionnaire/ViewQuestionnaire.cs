/*
 * Looks up the current survey's row when the screen opens, keeps it in mSurveyProp until the
 * screen closes, and fills the texts and buttons from it. Which button shows depends on state held
 * by QuestionnaireSystem: following the link records the survey there, and an UpdateQuestionnaire
 * event makes the screen read that state again. A missing system or row is tolerated, so the
 * handlers check for null before they act.
 */
namespace Kelm.Game;

/// <summary>Invites the player to a survey on the web, and offers its award once the link has been opened.</summary>
public sealed class ViewQuestionnaire : ViewBase<ScriptQuestionnaire>
{
    private SurveyProp? mSurveyProp;

    private static QuestionnaireSystem? Surveys => PlayerSystem.Instance.QuestionnaireSystem;

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateQuestionnaire, EEventType.CloseQuestionnaire);
        Shows(EEventType.UpdateQuestionnaire, _ => OnUpdateQuestionnaire());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnGo, OnClickBtnGo);
        Listen(mScript.btnGetAward, OnClickBtnGetAward);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Set before the row is looked up, so the flag is set even when no survey is found.
        Surveys?.IsAlreadyAutoOpen = true;
        var surveyId = Surveys?.GetSurveyId() ?? 0;
        mSurveyProp = Table.Instance.GetSurveyProp(surveyId);
        if (mSurveyProp is null)
        {
            SLogger.ErrorFormat("SurveyProp is null, surveyId = {0}", surveyId);
        }

        OnUpdateQuestionnaire();
    }

    protected override void OnCloseData() => mSurveyProp = null;

    private static void Trace(string area, SurveyProp survey) =>
        TraceEventMgr.Instance.TraceClickData(ClickPageType.Questionnaire, area, $"{survey.Id}");

    private void OnUpdateQuestionnaire()
    {
        // The row is null when the lookup on opening failed; the controls are then left untouched.
        if (mSurveyProp is not { } survey)
        {
            return;
        }

        // A missing system counts as not opened. Exactly one of the two buttons is shown: the link
        // first, the award after it.
        var isOpened = Surveys?.IsAlreadyOpenSurvey() == true;
        UIUtils.SetActive(mScript.btnGo, !isOpened);
        UIUtils.SetActive(mScript.btnGetAward, isOpened);
        mScript.textTitle.Value = LanMgr.Instance.GetText(survey.TitleId);
        mScript.textDesc.Value = LanMgr.Instance.GetText(survey.DescId);
    }

    private void OnClickBtnGo()
    {
        if (Utils.CheckNull(mSurveyProp, "SurveyProp is null, pls check data in survey_option.xlsx"))
        {
            return;
        }

        WebLink.Open(mSurveyProp.Url);
        Surveys?.UpdateOpenSurveyData(mSurveyProp.Id);
        Trace(ClickAreaType.BtnQuestionnaireGoto, mSurveyProp);
    }

    private void OnClickBtnGetAward()
    {
        // A claimed award gives a tip and sends neither a request nor a trace.
        if (Surveys?.IsAlreadyGetSurveyAward() == true)
        {
            UIUtils.CreateCommonTipsByLanId("survey_finish_survey");
        }
        else if (mSurveyProp is { } survey)
        {
            Surveys?.GetSurveyAwardReq(survey.AwardId);
            Trace(ClickAreaType.BtnQuestionnaireGetAward, survey);
        }
    }
}
