namespace Kelm.LocalServer;

/// <summary>Follows each battle through the frames that the server seals, to say how it went.</summary>
public interface IReferee
{
    /// <summary>A battle of this match has opened and will start once its players have loaded, or their time is up.</summary>
    void Expect(MatchInfo match) { }

    /// <summary>
    /// Whether one more battle that someone plays would be followed at its frames' pace: one that cannot follow every
    /// battle at once says no once the played battles that it follows, or that load, reach its bound.
    /// </summary>
    bool HasRoom => true;

    /// <summary>Begins to follow a battle of this match; its first frame comes next.</summary>
    IBattleCourse Follow(MatchInfo match);
}
