using ProtoComm;

namespace Kelm.Game;

/// <summary>One row of a leaderboard with the profile of its player.</summary>
public sealed record RankInfo(RankType rankType, int subType, RankListInfo rankListInfo, BriefInfo briefInfo);
