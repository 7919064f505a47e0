using ProtoComm;

namespace Kelm.Game;

/// <summary>A screen's questions about other players. An answer can outlive the screen, so it abandons them as it closes.</summary>
internal sealed class BriefQueries
{
    private int mRound;

    /// <summary>Fetches a player's whole profile and shows it, whatever has become of the screen that asked.</summary>
    public static void ShowPlayerInfo(ulong uid, string asker, Action? onShown = null) =>
        QueryBriefInfoSystem.Instance.Query([uid], QueryBriefType.Details, (infos, _) =>
        {
            if (infos is not [{ PlayerInfo: { } player }, ..])
            {
                SLogger.InfoFormat("{0} ShowPlayerInfo query playerinfo is null", asker);
                return;
            }
            EventMgr.Instance.Dispatch(EEventType.CreatePlayerInfo, player);
            onShown?.Invoke();
        });

    /// <summary>A quiet question is the screen's own refresh, which leaves the player's taps alone.</summary>
    public void Ask(
        IReadOnlyCollection<ulong> uids,
        QueryBriefType type,
        Action<List<BriefInfo>> onAnswer,
        bool isQuiet = false
    )
    {
        var round = mRound;
        QueryBriefInfoSystem.Instance.Query(
            uids,
            type,
            (infos, _) =>
            {
                if (round == mRound)
                {
                    onAnswer(infos);
                }
            },
            isQuiet: isQuiet
        );
    }

    public void Abandon() => mRound++;
}
