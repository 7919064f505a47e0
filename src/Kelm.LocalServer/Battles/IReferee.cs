namespace Kelm.LocalServer;

/// <summary>Follows each battle through the frames that the server seals, to say how it went.</summary>
public interface IReferee
{
    /// <summary>A battle of this match has opened and will start once its players have loaded, or their time is up.</summary>
    void Expect(MatchInfo match) { }

    /// <summary>
    /// An expected battle of this match will not start: every player has left it while it loaded, or its opening was
    /// undone.
    /// </summary>
    void Forget(MatchInfo match) { }

    /// <summary>
    /// The battles that someone plays that it follows at their frames' pace, loading or played, shared among the
    /// machine's users; null for one that follows every battle at once.
    /// </summary>
    Arenas? Arenas => null;

    /// <summary>Begins to follow a battle of this match; its first frame comes next.</summary>
    IBattleCourse Follow(MatchInfo match);
}
