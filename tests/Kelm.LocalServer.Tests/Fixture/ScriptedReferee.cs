namespace Kelm.LocalServer.Tests;

/// <summary>For the small game, which has no battles to replay: the test says how each battle goes.</summary>
internal sealed class ScriptedReferee : IReferee
{
    public List<Course> Courses { get; } = [];

    public IBattleCourse Follow(MatchInfo match)
    {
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

        public void Add(BattleFrameNtf frame) => Followed++;

        public bool TryGetHash(int frame, out ulong hash)
        {
            hash = (ulong)frame;
            return frame <= Followed;
        }

        public void Dispose() { }
    }
}
