/*
 * Switches a label's colour and font size, as textMode asks, and two lists of objects whenever the
 * Toggle on the same object changes.
 */
namespace Kelm.Game;

/// <summary>Gives the toggle on its object an on look and an off look. Such a toggle always starts off.</summary>
public sealed class ToggleExtensions : Behaviour
{
    public List<SceneObject> activeObjsToggleOn = [];
    public List<SceneObject> activeObjsToggleOff = [];
    public ToggleTextMode textMode;
    public Text? text;
    public int textFontSizeToggleOn;
    public int textFontSizeToggleOff;
    public Color textColorToggleOn = Color.White;
    public Color textColorToggleOff = Color.White;

    public void OnValueChange(bool isOn)
    {
        if (textMode.HasFlag(ToggleTextMode.Color))
        {
            text?.Color = isOn ? textColorToggleOn : textColorToggleOff;
        }

        if (textMode.HasFlag(ToggleTextMode.FrontSize))
        {
            text?.FontSize = isOn ? textFontSizeToggleOn : textFontSizeToggleOff;
        }

        // An object in both lists ends as the second call leaves it: inactive when on, active when
        // off.
        activeObjsToggleOn.ForEach(obj => UIUtils.SetActive(obj, isOn));
        activeObjsToggleOff.ForEach(obj => UIUtils.SetActive(obj, !isOn));
    }

    protected override void OnCreated()
    {
        if (GetComponent<Toggle>() is not { } toggle)
        {
            return;
        }

        // Set before the handler is added, so the explicit call below applies the off look even if
        // the toggle was off already.
        toggle.IsOn = false;
        OnValueChange(false);
        toggle.ValueChanged.Add(OnValueChange);
    }
}
