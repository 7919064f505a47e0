namespace Kelm.Game;

/// <summary>The controls of the request mask.</summary>
public sealed class ScriptMask : ScriptViewBase
{
    public required Image image;

    /// <summary>Seconds until the mask shows itself.</summary>
    public float delayTime;

    /// <summary>Further seconds until it gives up.</summary>
    public float closeTime;
}
