namespace Kelm.Game;

/// <summary>One portrait of the chooser: whether the player owns it, and whether it has not been looked at yet.</summary>
public sealed record PortraitInfo(int PortraitId, bool IsHaveGain, bool IsNew);
