namespace Kelm.Game;

/// <summary>Gives the hints that follow the tutorial.</summary>
public sealed class FreeGuideSystem : Singleton<FreeGuideSystem>
{
    public void Init() { }

    public void Release() { }

    // TODO(wire): run the hints' script.
    public void StartFreeGuide() { }
}
