namespace Kelm.LocalServer.Tests;

/// <summary>What a client reads from, and builds out of, its record.</summary>
internal static class GameLines
{
    public static ulong Uid(this Line game) => game.Record.AccountInfo.Uid;

    public static long Gold(this Line game) => game.Record.CurrencySystemInfo.CurrencyMap[SmallGame.Gold];

    public static int Side(this Line game) =>
        game.Record.MatchInfo.Fighter.Single(fighter => fighter.PlayerInfo.AccountInfo.Uid == game.Uid()).TeamFlag;

    public static ConnectBattleReq Admission(this Line game)
    {
        var match = game.Record.MatchInfo;
        return new()
        {
            Uid = game.Uid(),
            BattleHandle = match.BattleHandle,
            FighterHandle = match.FighterHandle,
            BattleKey = match.BattleKey,
        };
    }

    /// <summary>The player is the best of their side, with two kills.</summary>
    public static ReportBattleReq Report(this Line game, bool win) =>
        new()
        {
            BattleStatistics = new()
            {
                WinTeamFlag = win ? game.Side() : 3 - game.Side(),
                ReportSvrFrame = 1,
                BlueMvpUid = game.Uid(),
                FighterStatistics =
                {
                    new FighterStatistics
                    {
                        Uid = game.Uid(),
                        FighterBattleInfo = new() { KillHeroCount = 2 },
                    },
                },
            },
        };
}
