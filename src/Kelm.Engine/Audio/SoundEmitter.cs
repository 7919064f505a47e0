namespace Kelm.Engine;

/// <summary>Lets its object carry sounds.</summary>
public sealed class SoundEmitter : Component
{
    internal SoundListener? Listener { get; set; }
}
