using System.Globalization;

namespace Kelm.Playtest;

/// <summary>
/// The hash of each frame that one client's simulation played, to be held against another client's. The server's
/// verdict stops a client's battle wherever its simulation has got to, so a client may end short of the verdict's
/// frame by the frames that it had received and not yet played; every frame before those it must have played.
/// </summary>
public sealed class FrameHashes
{
    private readonly SortedDictionary<int, ulong> mHashes = [];

    public int Count => mHashes.Count;

    /// <summary>The latest frame played; 0 before the first.</summary>
    public int Last => mHashes.Count == 0 ? 0 : mHashes.Keys.Last();

    private int First => mHashes.Count == 0 ? 0 : mHashes.Keys.First();

    /// <summary>A frame is played once: another hash for it, as from a second listener, is not kept.</summary>
    public void Add(int frame, ulong hash) => mHashes.TryAdd(frame, hash);

    public void Save(string path) =>
        File.WriteAllLines(
            path,
            mHashes.Select(entry => string.Create(CultureInfo.InvariantCulture, $"{entry.Key} {entry.Value:x16}"))
        );

    public static FrameHashes Load(string path)
    {
        var hashes = new FrameHashes();
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ');
            hashes.Add(
                int.Parse(parts[0], CultureInfo.InvariantCulture),
                ulong.Parse(parts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture)
            );
        }
        return hashes;
    }

    /// <summary>
    /// What is wrong with these frames as those of a battle whose verdict came at <paramref name="verdictFrame"/>,
    /// completing "Expected ..."; null when nothing is.
    /// </summary>
    /// <param name="longestCut">How many frames short of the verdict's frame the client may have stopped.</param>
    public string? Fault(int verdictFrame, int longestCut)
    {
        if (mHashes.Count == 0)
        {
            return "frames to be hashed";
        }

        if (Last - First + 1 != mHashes.Count)
        {
            var missing = Enumerable.Range(First, Last - First + 1).First(frame => !mHashes.ContainsKey(frame));
            return $"every frame from {First} to {Last} to be played, but frame {missing} is not";
        }

        if (Last > verdictFrame)
        {
            return $"no frame to be played after the verdict's frame {verdictFrame}, but frame {Last} is";
        }

        return verdictFrame - Last > longestCut
            ? $"the battle to be played to within {longestCut} frames of the verdict's frame {verdictFrame}, but it stopped at frame {Last}"
            : null;
    }

    /// <summary>
    /// Where another client's frames part from these, completing "Expected ..."; null when both began at the same
    /// frame and agree on every frame that both played.
    /// </summary>
    /// <param name="whose">Whose the other frames are, as "the guest's".</param>
    public string? Disagreement(FrameHashes other, string whose)
    {
        if (other.First != First)
        {
            return $"{whose} first frame to be {First}, but it is {other.First}";
        }

        foreach (var (frame, hash) in mHashes)
        {
            if (other.mHashes.TryGetValue(frame, out var theirs) && theirs != hash)
            {
                return $"{whose} hash of frame {frame} to be {hash:x16}, but it is {theirs:x16}";
            }
        }
        return null;
    }
}
