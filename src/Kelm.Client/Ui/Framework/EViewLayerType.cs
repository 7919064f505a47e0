namespace Kelm.Game;

/// <summary>The four bands of sorting orders, lowest first.</summary>
public enum EViewLayerType
{
    Low = 0,
    Normal = 1,
    High = 2,
    Debug = 3,
}
