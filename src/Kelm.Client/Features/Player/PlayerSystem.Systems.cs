/*
 * Builds the systems that serve a signed-in player and tears them down at sign-out. InitPlayerData
 * stores the record, then creates each system and runs its Init; ReleasePlayerData releases them
 * in an order of its own and clears the record only after them. The systems reach the record, the
 * storage and one another through this singleton, so each property is set before its system's Init
 * runs and stays set until its Release has returned.
 */
using ProtoComm;

namespace Kelm.Game;

// The per-player systems exist from InitPlayerData to ReleasePlayerData, and so never in offline play.
public sealed partial class PlayerSystem
{
    public PlayerStorageSystem? StorageSystem { get; private set; }
    public AssetSystem? AssetSystem { get; private set; }
    public MatchSystem? MatchSystem { get; private set; }
    public SkillCardSystem? SkillCardSystem { get; private set; }
    public RankGradeSystem? RankGradeSystem { get; private set; }
    public SocialSystem? SocialSystem { get; private set; }
    public TeamSystem? TeamSystem { get; private set; }
    public ChestSystem? ChestSystem { get; private set; }
    public RankSystem? RankSystem { get; private set; }
    public ChatSystem? ChatSystem { get; private set; }
    public MailSystem? MailSystem { get; private set; }
    public BattleAgainSystem? BattleAgainSystem { get; private set; }
    public QuestSystem? QuestSystem { get; private set; }
    public HeroSystem? HeroSystem { get; private set; }
    public ChestAwardSystem? ChestAwardSystem { get; private set; }
    public QuestionnaireSystem? QuestionnaireSystem { get; private set; }
    public WaitEventSystem? WaitEventSystem { get; private set; }
    public CumulativeLoginSystem? CumulativeLoginSystem { get; private set; }

    /// <summary>
    /// Call ReleasePlayerData before a second sign-in: the new systems overwrite the properties
    /// without releasing the old ones, whose watches would stay registered.
    /// </summary>
    public void InitPlayerData(PlayerInfo? playerInfo)
    {
        if (playerInfo is null)
        {
            // A null record creates no system and leaves the earlier state as it was.
            SLogger.Error("InitPlayerData Failure. playerInfo is null");
            return;
        }
        // Set before the systems are created, because an Init may read it through Record, as
        // QuestionnaireSystem does to choose its survey.
        mPlayerInfo = playerInfo;
        ServerGate.Reset();
        mGate.Admit(playerInfo);
        (StorageSystem = new()).Init((long)GetUID(), playerInfo.AccountInfo?.RegTime ?? 0);
        (AssetSystem = new()).Init();
        (MatchSystem = new()).Init();
        (SkillCardSystem = new()).Init();
        (RankGradeSystem = new()).Init();
        (SocialSystem = new()).Init();
        (TeamSystem = new()).Init();
        (ChestSystem = new()).Init();
        (RankSystem = new()).Init();
        (ChatSystem = new()).Init();
        (MailSystem = new()).Init();
        (BattleAgainSystem = new()).Init();
        (QuestSystem = new()).Init();
        (HeroSystem = new()).Init();
        (ChestAwardSystem = new()).Init();
        (QuestionnaireSystem = new()).Init();
        (WaitEventSystem = new()).Init();
        TeamSystem.GetMyTeamInfoReq();
        (CumulativeLoginSystem = new()).Init();
        PlayerIdShow.Instance?.UpdatePlayerId();
    }

    /// <summary>Chat goes before the team and the storage, because it still writes its history under the team's id.</summary>
    public void ReleasePlayerData()
    {
        QueryBriefInfoSystem.Instance.ClearAllQuery();
        WaitEventSystem = Drop(WaitEventSystem);
        QuestionnaireSystem = Drop(QuestionnaireSystem);
        ChestAwardSystem = Drop(ChestAwardSystem);
        HeroSystem = Drop(HeroSystem);
        CumulativeLoginSystem = Drop(CumulativeLoginSystem);
        QuestSystem = Drop(QuestSystem);
        BattleAgainSystem = Drop(BattleAgainSystem);
        MailSystem = Drop(MailSystem);
        ChatSystem = Drop(ChatSystem);
        TeamSystem = Drop(TeamSystem);
        RankSystem = Drop(RankSystem);
        ChestSystem = Drop(ChestSystem);
        SocialSystem = Drop(SocialSystem);
        RankGradeSystem = Drop(RankGradeSystem);
        SkillCardSystem = Drop(SkillCardSystem);
        MatchSystem = Drop(MatchSystem);
        AssetSystem = Drop(AssetSystem);
        // The storage outlasts the other systems, so that a Release which still reads or saves
        // stored data finds it.
        StorageSystem?.Release();
        StorageSystem = null;
        mPlayerInfo = null;
        // With both stamps at 0, GetSeverTimeStamp gives 0 + local time - 0, the local clock,
        // until SetServerTimeStamp is called again.
        mServerTimeStamp = 0;
        mLocalTimeStamp = 0;
    }

    /// <summary>
    /// Returns null so that the caller clears the property in the same statement; a system that was
    /// never created is passed over.
    /// </summary>
    private static T? Drop<T>(T? system)
        where T : FeatureSystem
    {
        system?.Release();
        return null;
    }
}
