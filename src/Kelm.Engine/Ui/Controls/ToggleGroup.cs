namespace Kelm.Engine;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>Whether a click on the toggle that is on switches it off. Code always may.</summary>
    public bool AllowSwitchOff { get; set; }

    public Toggle? Selected => Members.Find(toggle => toggle.IsOn);

    internal List<Toggle> Members { get; } = [];

    public void SwitchAllOff(bool notify = true) => SwitchOffExcept(null, notify);

    internal void SwitchOffExcept(Toggle? chosen, bool notify)
    {
        if (chosen is not null && !Enabled)
        {
            return;
        }

        foreach (var toggle in Members.ToArray())
        {
            // A listener may have chosen yet another toggle meanwhile; that choice stands.
            if (toggle == chosen || chosen is { IsOn: false })
            {
                continue;
            }

            if (notify)
            {
                toggle.IsOn = false;
            }
            else
            {
                toggle.SetWithoutNotify(false);
            }
        }
    }
}
