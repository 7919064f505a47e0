namespace Kelm.Engine;

/// <summary>The weights of the built-in typeface.</summary>
public enum FontWeight
{
    Regular = 400,
    SemiBold = 600,
    Bold = 700,
    ExtraBold = 800,
}
