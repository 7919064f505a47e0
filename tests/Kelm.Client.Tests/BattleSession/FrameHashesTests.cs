/*
 * Checks the record of one hash per simulated frame, from which a battle is judged after it was
 * played. Fault looks at a single client's record against the verdict's frame, and Disagreement
 * compares the records of two clients, one of them saved and loaded again. Played builds the
 * records for both tests, with a frame left out or altered where a case needs it.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class FrameHashesTests
{
    // As in a duel whose verdict came at frame 4849: the simulation starts ticking at frame 81.
    private const int FirstFrame = 81;
    private const int VerdictFrame = 4849;
    private const int LongestCut = 1200;

    /// <summary>
    /// The earliest end that passes is 4849 - 1200 = 3649, so 3648 is one frame too far back. A
    /// null fault expects none, and a range from 1 to 0 leaves the record empty.
    /// </summary>
    public static TheoryData<string, int, int, int?, string?> Plays =>
        new()
        {
            { "played to the verdict", FirstFrame, VerdictFrame, null, null },
            // The verdict reached this client while the last frame was still on its way through the simulation.
            { "stopped by the verdict a frame short", FirstFrame, VerdictFrame - 1, null, null },
            { "stopped by the verdict a stretch short", FirstFrame, VerdictFrame - LongestCut, null, null },
            { "stopped too far back", FirstFrame, VerdictFrame - LongestCut - 1, null, "stopped at frame 3648" },
            { "a frame missing", FirstFrame, VerdictFrame, 3000, "frame 3000 is not" },
            { "played past the verdict", FirstFrame, VerdictFrame + 1, null, "frame 4850 is" },
            { "nothing played", 1, 0, null, "frames to be hashed" },
        };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_battle_is_played_from_its_first_frame_on_to_near_its_verdict(
        string play,
        int first,
        int last,
        int? missing,
        string? fault
    )
    {
        var hashes = Played(first, last, skip: missing);

        var found = hashes.Fault(VerdictFrame, LongestCut);

        if (fault is null)
        {
            Assert.True(found is null, $"{play}: {found}");
        }
        else
        {
            Assert.Contains(fault, found);
        }
    }

    [Fact]
    public void Two_clients_agree_on_the_frames_that_both_played_and_on_where_they_began()
    {
        var host = Played(FirstFrame, VerdictFrame);
        var path = Path.GetTempFileName();
        try
        {
            Played(FirstFrame, VerdictFrame - 1).Save(path);
            // The guest lacks the last frame, which is no disagreement: only frames in both
            // records count.
            Assert.Null(host.Disagreement(FrameHashes.Load(path), "the guest's"));
        }
        finally
        {
            File.Delete(path);
        }

        Assert.Contains("first frame", host.Disagreement(Played(FirstFrame + 100, VerdictFrame), "the guest's"));
        Assert.Contains("frame 2000", host.Disagreement(Played(FirstFrame, VerdictFrame, differ: 2000), "the guest's"));
        // Here the shorter record is the one asked, and the difference sits in its last frame, so
        // the shared range must include its end.
        Assert.Contains("frame 2000", Played(FirstFrame, 2000, differ: 2000).Disagreement(host, "the host's"));
    }

    private static FrameHashes Played(int first, int last, int? skip = null, int? differ = null)
    {
        var hashes = new FrameHashes();
        for (var frame = first; frame <= last; frame++)
        {
            if (frame != skip)
            {
                // The product overflows from frame 2 on and has to wrap. As the multiplier is odd,
                // no two frames share a hash, and flipping the lowest bit alters the chosen frame
                // alone.
                hashes.Add(frame, unchecked((ulong)frame * 0x9E3779B97F4A7C15UL) ^ (frame == differ ? 1UL : 0));
            }
        }
        return hashes;
    }
}
