namespace Kelm.Game;

/// <summary>The picture of one magic entity.</summary>
public interface IRenderMagic : IPoolObj
{
    /// <summary>Lets go of its effects.</summary>
    void Release();
}
