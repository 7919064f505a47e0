namespace Kelm.Battle;

/// <summary>How long a soldier has been threatening a base.</summary>
public enum AlertType
{
    Low = 0,
    High = 1,
    All = 2,
}
