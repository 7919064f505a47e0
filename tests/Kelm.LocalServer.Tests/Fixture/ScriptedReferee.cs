namespace Kelm.LocalServer.Tests;

/// <summary>For the small game, which has no battles to replay: the test says how each battle goes.</summary>
internal sealed class ScriptedReferee : IReferee
{
    public List<Course> Courses { get; } = [];

    /// <summary>The played battles that it keeps pace with, as the replays bound them; while null, every one.</summary>
    public Arenas? Arenas { get; set; }

    /// <summary>The battles told to be on their way that have neither started nor been forgotten, by uid.</summary>
    public HashSet<ulong> Expected { get; } = [];

    public void Expect(MatchInfo match) => Expected.Add(match.BattleUid);

    public void Forget(MatchInfo match) => Expected.Remove(match.BattleUid);

    public IBattleCourse Follow(MatchInfo match)
    {
        Expected.Remove(match.BattleUid);
        var course = new Course(match);
        Courses.Add(course);
        return course;
    }

    /// <summary>A battle whose hash of a frame is the frame's number, and which ends when the test says.</summary>
    internal sealed class Course(MatchInfo match) : IBattleCourse
    {
        public MatchInfo Match => match;

        public int Followed { get; private set; }

        public BattleStatistics? Outcome { get; set; }

        public bool HasFailed { get; set; }

        /// <summary>Whether the server last said that someone plays the battle.</summary>
        public bool IsPlayed { get; private set; }

        /// <summary>The course follows no more frames, as a replay that waits for a thread.</summary>
        public bool IsStalled { get; set; }

        public void Add(BattleFrameNtf frame) => Followed += IsStalled ? 0 : 1;

        public void SetPlayed(bool isPlayed) => IsPlayed = isPlayed;

        public bool TryGetHash(int frame, out ulong hash)
        {
            hash = (ulong)frame;
            return frame <= Followed;
        }

        public void Dispose() { }
    }
}
