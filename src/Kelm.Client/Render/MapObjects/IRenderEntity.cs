namespace Kelm.Game;

/// <summary>A pooled map object of the battle scene, as its manager sees it.</summary>
public interface IRenderEntity : IPoolObj
{
    /// <summary>It has played itself out, and is to be removed.</summary>
    bool Delete => false;

    void Update() { }

    /// <summary>Gives back its models and effects.</summary>
    void Release();
}
