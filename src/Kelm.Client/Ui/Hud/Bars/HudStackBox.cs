namespace Kelm.Game;

/// <summary>The room that a head-up bar takes around the point over its owner, in its container's units.</summary>
public readonly record struct HudStackBox(float Left, float Right, float Bottom, float Top);
