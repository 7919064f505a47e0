namespace Kelm.Game;

/// <summary>Shows a hint while the input field on its object is empty.</summary>
public sealed class InputFieldExtensions : Behaviour
{
    public SceneObject? selectObj;

    public void ValueChanged(string val) => UIUtils.SetActive(selectObj, string.IsNullOrEmpty(val));

    protected override void OnCreated() => GetComponent<InputField>()?.ValueChanged.Add(ValueChanged);
}
