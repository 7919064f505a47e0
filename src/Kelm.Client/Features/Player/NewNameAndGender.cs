using ProtoComm;

namespace Kelm.Game;

/// <summary>A name and gender that wait for the player's confirmation.</summary>
public sealed record NewNameAndGender(string Name, GenderType Gender);
