using Kelm.LocalServer;
using ProtoComm;

namespace Kelm.Playtest;

/// <summary>Gives a side the battle after so many frames, whatever was played, so that a result page comes soon.</summary>
public sealed class QuickReferee(int seconds, Func<MatchInfo, TeamFlag>? winner = null) : IReferee
{
    /// <summary>The side of the match's first player who is no robot.</summary>
    public static TeamFlag PlayersSide(MatchInfo match) =>
        (TeamFlag)(match.Fighter.FirstOrDefault(fighter => !fighter.IsRobot)?.TeamFlag ?? (int)TeamFlag.TeamRed);

    public IBattleCourse Follow(MatchInfo match) =>
        new Course(match.FramesPerSecond * seconds, winner?.Invoke(match) ?? TeamFlag.TeamRed);

    private sealed class Course(int lastFrame, TeamFlag side) : IBattleCourse
    {
        public int Followed { get; private set; }

        public BattleStatistics? Outcome => Followed >= lastFrame ? new() { WinTeamFlag = (int)side } : null;

        public bool HasFailed => false;

        public void Add(ProtoPkg.BattleFrameNtf frame) => Followed++;

        public bool TryGetHash(int frame, out ulong hash)
        {
            hash = 0;
            return false;
        }

        public void Dispose() { }
    }
}
