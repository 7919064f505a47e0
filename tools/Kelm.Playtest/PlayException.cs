namespace Kelm.Playtest;

/// <summary>The game did not do what a scenario expected.</summary>
public sealed class PlayException(string message) : Exception(message);
