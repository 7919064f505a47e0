namespace Kelm.LocalServer;

/// <summary>
/// A lock of a profile that others on the machine could open, or that is not its player's, is held: what holds it may
/// be another user's process rather than a copy of the game or a server, so it is not taken for one.
/// </summary>
public sealed class ForeignLockException(string path)
    : IOException(
        $"The lock {path} is not yours alone, and something holds it: it may be another user of this machine. If no "
            + "other copy of Kelm uses the folder, remove that file and start Kelm again."
    );
