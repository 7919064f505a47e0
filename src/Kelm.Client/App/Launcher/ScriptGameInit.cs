namespace Kelm.Game;

/// <summary>The binding of the launcher's progress screen.</summary>
public sealed class ScriptGameInit : Behaviour
{
    public required RectTransform rect;
    public required RectTransform bg;
    public required Slider loadingSlider;
    public required Text loadingValue;
    public required Text desText;
}
