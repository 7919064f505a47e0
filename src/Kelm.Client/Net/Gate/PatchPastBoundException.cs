namespace Kelm.Game;

/// <summary>
/// A server sent a patch of more records than the game applies of one. The patch is refused whole, and the connection
/// with it: applied in part, or passed over, it would leave the player's record other than the server's with no way to
/// tell, and a sign-in brings the whole record again.
/// </summary>
public sealed class PatchPastBoundException(int records, int most)
    : Exception(
        $"a patch of {records} records that change something, more than the {most} that the game applies of one"
    );
