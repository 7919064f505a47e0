namespace Kelm.Engine;

/// <summary>What scrolled content does at its ends.</summary>
public enum MovementType
{
    Unrestricted,
    Elastic,
    Clamped,
}
