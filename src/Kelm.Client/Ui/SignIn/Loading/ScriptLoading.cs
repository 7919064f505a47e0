namespace Kelm.Game;

/// <summary>The controls of the lobby's loading screen.</summary>
public sealed class ScriptLoading : ScriptViewBase
{
    public required Slider loadingSlider;
    public required Text loadingValue;
}
