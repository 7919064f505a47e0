namespace Kelm.Game;

/// <summary>What the lobby's quest badge shows.</summary>
public enum EQuestInfosState
{
    None,
    ScoreChestCanGetAward,
    QuestCanGetAward,
    NewQuest,
    Normal,
    CumulativeLoginAwardCanGet,
}
