namespace Kelm.Engine;

/// <summary>
/// How much of a picture of a file its drawings have read: the fewest of its largest levels that any drawing of a picture
/// of that file left unread, null before the first. A backend can send a picture read again as soon as it is decoded,
/// without what it will not read, and so hold the decoded copy no longer than a frame: one held until its first drawing
/// says what may be left out keeps the copies of a whole scene's pictures at once, beside what the GPU already holds.
/// </summary>
public sealed class DrawingRecord
{
    public int? LevelsLeftUnread { get; private set; }

    /// <summary>For the backend, at each drawing of a picture of the file.</summary>
    public void Drawn(int unreadLevels) => LevelsLeftUnread = Math.Min(LevelsLeftUnread ?? int.MaxValue, unreadLevels);
}
