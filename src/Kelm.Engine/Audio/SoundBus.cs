namespace Kelm.Engine;

/// <summary>The groups of sounds that each have a volume.</summary>
public enum SoundBus
{
    Sound,
    Music,
    Voice,
}
