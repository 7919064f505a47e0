/*
 * Finds a quest's table row and logs a missing id, so callers need only handle the null.
 */
namespace Kelm.Game;

/// <summary>The table row behind a quest.</summary>
public static class QuestRows
{
    public static QuestProp? Find(int questId)
    {
        var quest = Table.Instance.GetQuestProp(questId);
        if (quest is null)
        {
            SLogger.ErrorFormat("QuestProp is null, questId = {0}", questId);
        }

        return quest;
    }
}
