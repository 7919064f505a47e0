namespace Kelm.Game;

/// <summary>The looks that a status can give a model.</summary>
public enum ShaderStatus
{
    Golden = 0,
    Frozen = 1,
    Red = 2,
    Alpha = 3,
}
