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

    /// <summary>
    /// The report with what no client sends: 2,000 more base healths, a fighter of another battle, casts of a card
    /// that the player does not use, and 40 KB of fields that the schema does not know.
    /// </summary>
    public static ReportBattleReq Padded(this ReportBattleReq report)
    {
        var statistics = report.BattleStatistics.Clone();
        statistics.TeamBaseHealth.Add(
            Enumerable.Range(0, 2000).Select(index => new TeamBaseHealth { TeamFlag = index % 4, Health = index })
        );
        statistics.FighterStatistics.Add(new FighterStatistics { Uid = 99, MvpScore = 7 });
        var own = statistics.FighterStatistics[0];
        own.FighterBattleInfo.CastSkillArray.Add(
            Enumerable.Range(0, 100).Select(_ => new CastSkillInfo { SkillCardId = 31, CastCount = 1 })
        );
        own.FighterBattleInfo = WithUnknownField(own.FighterBattleInfo, 20_000);
        return new() { BattleStatistics = WithUnknownField(statistics, 20_000) };
    }

    private static T WithUnknownField<T>(T message, int size)
        where T : IMessage<T>, new()
    {
        using var bytes = new MemoryStream();
        var output = new CodedOutputStream(bytes);
        message.WriteTo(output);
        output.WriteTag(999, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(new byte[size]));
        output.Flush();
        var copy = new T();
        copy.MergeFrom(bytes.ToArray());
        return copy;
    }
}
