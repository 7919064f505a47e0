using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using ProtoComm;

namespace Kelm.Game;

/// <summary>What the screens that show other players have in common.</summary>
internal static class PlayerDisplay
{
    private const string Ellipsis = "…";

    extension(BriefInfo brief)
    {
        /// <summary>Null for a record that names nobody.</summary>
        public ulong? Uid => brief.PlayerInfo?.AccountInfo?.Uid;

        public RankGradeInfo? Rank => brief.PlayerInfo?.FightDataInfo?.RankGradeInfo;

        public int TeamSize => brief.PlayerInfo?.TeamSystemInfo?.MemberCount ?? 0;

        public EPresence Presence =>
            (PlayerStatus)brief.Status switch
            {
                PlayerStatus.Online or PlayerStatus.Team => EPresence.Online,
                PlayerStatus.MakeMatch or PlayerStatus.Fight => EPresence.Busy,
                _ => EPresence.Offline,
            };
    }

    /// <summary>The parts of a record that a list entry needs; the first one missing is logged.</summary>
    public static bool TryRead(
        PlayerInfo player,
        [NotNullWhen(true)] out RoleInfo? role,
        [NotNullWhen(true)] out RankGradeInfo? rank
    )
    {
        (role, rank) = (player.RoleInfo, player.FightDataInfo?.RankGradeInfo);
        if (role is null)
        {
            SLogger.ErrorFormat("Friend RoleInfo is null, uid = {0}", player.AccountInfo?.Uid);
        }
        else if (rank is null)
        {
            SLogger.ErrorFormat("Friend FightDataInfo is null, uid = {0}", player.AccountInfo?.Uid);
        }

        return role is not null && rank is not null;
    }

    public static void ShowPresence(BriefInfo brief, Component online, Component busy, Component offline)
    {
        UIUtils.SetActive(online, brief.Presence == EPresence.Online);
        UIUtils.SetActive(busy, brief.Presence == EPresence.Busy);
        UIUtils.SetActive(offline, brief.Presence == EPresence.Offline);
    }

    public static void ShowGender(RoleInfo role, Component male, Component female, Component secret)
    {
        var gender = (GenderType)role.Gender;
        UIUtils.SetActive(male, gender == GenderType.Male);
        UIUtils.SetActive(female, gender == GenderType.Female);
        UIUtils.SetActive(secret, gender is not (GenderType.Male or GenderType.Female));
    }

    /// <summary>One light for each member; nothing for a player who is alone.</summary>
    public static void ShowTeamSize(int count, Component holder, List<RectTransform> lights)
    {
        UIUtils.SetActive(holder, count > 1);
        foreach (var (i, light) in lights.Index())
        {
            UIUtils.SetActive(light, i < count);
        }
    }

    /// <summary>Shows as much of a text as the label has room for.</summary>
    public static void ShowExcerpt(Text label, string text)
    {
        label.Value = text;
        foreach (var end in Enumerable.Reverse(StringInfo.ParseCombiningCharacters(text)))
        {
            if (!label.Overflows)
            {
                return;
            }

            label.Value = text[..end].TrimEnd() + Ellipsis;
        }
    }
}
