namespace Kelm.Game;

/// <summary>How the camera approaches the hero that it follows.</summary>
public enum EInterpolateType
{
    /// <summary>A share of the remaining way each frame.</summary>
    FixedTime,

    /// <summary>So many units a second.</summary>
    FixedSpeed,
}
