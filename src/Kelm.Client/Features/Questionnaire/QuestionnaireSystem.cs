using Proto.Storage;

namespace Kelm.Game;

/// <summary>Decides which survey the player is offered and whether its screen opens by itself.</summary>
public sealed class QuestionnaireSystem : FeatureSystem
{
    private int mSurveyId;

    /// <summary>Set by the screen, so that it opens by itself at most once for each sign-in.</summary>
    public bool IsAlreadyAutoOpen { get; set; }

    private static IEnumerable<SurveyProp> Surveys => Table.Instance.m_SurveyProp.Values;
    private static SurveyInfo Opened => Stored<SurveyInfo>(PlayerStorageInfo.SurveyInfoFieldNumber);

    public override void Init()
    {
        Announce(RecordPaths.SurveyAwards, EEventType.UpdateQuestionnaire);
        UpdateSurveyId();
    }

    /// <summary>Offers the lowest survey within the player's level whose award is still to be had.</summary>
    public void UpdateSurveyId() =>
        mSurveyId = Surveys
            .Where(survey => survey.AutoOpenRoleLevel <= Record?.RoleInfo?.RoleLevel && !IsAwarded(survey))
            .MinBy(survey => survey.AutoOpenRoleLevel)
            ?.Id
            ?? 0;

    public int GetSurveyId() => mSurveyId;

    public bool IsExistSurvey() => mSurveyId > 0;

    public bool IsAlreadyGetSurveyAward() => IsAwarded(mSurveyId, SLogger.Warning);

    public bool IsAlreadyGetSurveyAward(int surveyId) => IsAwarded(surveyId, SLogger.Error);

    public bool IsAlreadyOpenSurvey() => IsAlreadyOpenSurvey(mSurveyId);

    public bool IsAlreadyOpenSurvey(int surveyId) => Opened.SurveyOpenList.Contains(surveyId);

    public void UpdateOpenSurveyData(int id)
    {
        Opened.SurveyOpenList.Add(id);
        SaveStorage();
        Events.Dispatch(EEventType.UpdateQuestionnaire);
    }

    public bool IsAutoOpenSurvey() => !IsAlreadyAutoOpen && IsExistSurvey() && !IsAlreadyOpenSurvey();

    /// <summary>A survey of the level just reached becomes the current one; true when its award is still to be had.</summary>
    public bool IsTriggerAutoOpenSurvey(int level)
    {
        if (Surveys.FirstOrDefault(survey => survey.AutoOpenRoleLevel == level) is not { } reached)
        {
            return false;
        }

        mSurveyId = reached.Id;
        return !IsAwarded(reached);
    }

    public void GetSurveyAwardReq(int awardId) => SendMsg.GetSurveyAwardReq(awardId);

    public void GetSurveyAwardRsp() => Events.Dispatch(EEventType.CloseQuestionnaire);

    private static bool IsAwarded(SurveyProp survey) =>
        Record?.MiscDataSystemInfo?.AlreadyGetSurveyAwardId.Contains(survey.AwardId) == true;

    private static bool IsAwarded(int surveyId, Action<string> logMissing)
    {
        if (Table.Instance.GetSurveyProp(surveyId) is { } survey)
        {
            return IsAwarded(survey);
        }

        logMissing($"SurveyProp is null, surveyId = {surveyId}");
        return false;
    }
}
