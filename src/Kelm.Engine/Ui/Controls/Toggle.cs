namespace Kelm.Engine;

/// <summary>A control that is on or off, alone or as one choice of a <see cref="ToggleGroup"/>.</summary>
public sealed class Toggle : Control, IPointerClick
{
    private bool mIsOn;
    private bool mIsLive;

    /// <summary>Raised at once whenever the value really changes, by a click or by code.</summary>
    public Signal<bool> ValueChanged { get; } = new();

    public bool IsOn
    {
        get => mIsOn;
        set => Set(value, notify: true);
    }

    /// <summary>A toggle created without a group joins the one on its parent, if there is one.</summary>
    public ToggleGroup? Group
    {
        get;
        set
        {
            field?.Members.Remove(this);
            field = value;
            if (mIsLive)
            {
                JoinGroup();
            }
        }
    }

    /// <summary>Shown while the toggle is on.</summary>
    public SceneObject? OnObject { get; set; }

    /// <summary>Shown while the toggle is off.</summary>
    public SceneObject? OffObject { get; set; }

    public void SetWithoutNotify(bool isOn) => Set(isOn, notify: false);

    public void OnPointerClick(PointerEvent pointer)
    {
        if (!Interactable)
        {
            return;
        }

        // The one toggle on in a group that must keep one on stays on, and nothing has changed to tell.
        if (mIsOn && Group is { AllowSwitchOff: false, Enabled: true })
        {
            return;
        }

        IsOn = !mIsOn;
    }

    protected override void OnCreated()
    {
        mIsLive = true;
        Group = Group ?? Transform.Parent?.GetComponent<ToggleGroup>();
        ShowState();
    }

    protected override void OnDestroyed() => Group = null;

    private void JoinGroup()
    {
        Group?.Members.Add(this);
        if (mIsOn)
        {
            Group?.SwitchOffExcept(this, notify: true);
        }
    }

    private void Set(bool isOn, bool notify)
    {
        if (mIsOn == isOn)
        {
            return;
        }

        mIsOn = isOn;
        if (!mIsLive)
        {
            return;
        }

        ShowState();
        if (isOn)
        {
            Group?.SwitchOffExcept(this, notify);
        }

        if (notify && mIsOn == isOn)
        {
            ValueChanged.Invoke(isOn);
        }
    }

    private void ShowState()
    {
        OnObject?.SetActive(mIsOn);
        OffObject?.SetActive(!mIsOn);
    }
}
