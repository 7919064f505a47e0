namespace Kelm.Game;

/// <summary>One layer of a tilt parallax, and how far it may slide.</summary>
[Serializable]
public sealed class GSensorParam
{
    public Transform? trans;
    public float maxX = 1;
    public float maxY;
}
