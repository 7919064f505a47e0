using Google.Protobuf.Collections;
using ProtoComm;

namespace Kelm.Game;

/// <summary>
/// Holds the lists of the player record that a server grows to what the tables let a player have, so that no screen
/// or request costs more than those. Beyond a bound the first entries stay, and the cut is logged once a sign-in.
/// </summary>
internal sealed class RecordBounds
{
    private const int DefaultFriends = 100;
    private const int DefaultFriendRequests = 50;
    private const int DefaultMails = 50;
    private const int DefaultQuests = 3;

    private readonly HashSet<string> mReported = [];

    public void Apply(PlayerInfo record)
    {
        var tables = Table.Instance;
        Cut(
            record.SocialSystemInfo?.FriendInfoMap,
            tables.GetSocialOption(SocialOptionType.FriendMaxCount)?.Value ?? DefaultFriends,
            "friends"
        );
        Cut(
            record.SocialSystemInfo?.FriendApplyInfoMap,
            tables.GetSocialOption(SocialOptionType.FriendApplyMaxCount)?.Value ?? DefaultFriendRequests,
            "friend requests"
        );
        Cut(
            record.MailSystemInfo?.MailInfoMap,
            tables.GetMailOption(MailOptionType.MailMaxCount)?.Value ?? DefaultMails,
            "mails"
        );
        Cut(
            record.QuestSystemInfo?.QuestInfoMap,
            tables.GetQuestOption(QuestOptionType.QuestCount)?.Value ?? DefaultQuests,
            "quests"
        );
    }

    private void Cut<TKey, TValue>(MapField<TKey, TValue>? map, int most, string what)
        where TKey : notnull
    {
        if (map is null || map.Count <= Math.Max(most, 0))
        {
            return;
        }

        var count = map.Count;
        foreach (var extra in map.Keys.Skip(Math.Max(most, 0)).ToList())
        {
            map.Remove(extra);
        }

        if (mReported.Add(what))
        {
            SLogger.WarningFormat("The server sent {0} {1}; the game keeps the first {2}", count, what, most);
        }
    }
}
