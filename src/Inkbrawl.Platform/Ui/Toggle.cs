namespace Inkbrawl.Platform;

/// <summary>
/// An on/off switch. In a <see cref="ToggleGroup"/> at most one is on: switching one on switches the others
/// off (each reports its change), and unless the group allows switching off, pressing the one that is on
/// leaves it on.
/// </summary>
public sealed class Toggle : Selectable
{
    bool isOnValue;
    ToggleGroup? groupValue;

    /// <summary>Shown while on (a check mark or a lit dot).</summary>
    public Graphic? graphic;

    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (ReferenceEquals(groupValue, value)) return;
            groupValue?.Unregister(this);
            groupValue = value;
            if (value is not null)
            {
                value.Register(this);
                if (isOnValue) value.NotifyToggleOn(this, notify: false);
            }
        }
    }

    /// <summary>Sets the value without running the change listeners (the group still keeps its rule).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) { UpdateGraphic(); return; }
        if (!value && groupValue is not null && !groupValue.allowSwitchOff && !groupValue.Switching && groupValue.IsOnlyOneOn(this))
            return;
        isOnValue = value;
        UpdateGraphic();
        if (value && groupValue is not null) groupValue.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    void UpdateGraphic()
    {
        if (graphic is not null) graphic.enabled = isOnValue;
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    protected internal override void OnPointerClick(PointerEvent e) => isOn = !isOn;

    protected override void OnDestroy() => groupValue?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();

    /// <summary>True lets the toggle that is on be switched off, leaving none on.</summary>
    public bool allowSwitchOff;

    internal bool Switching { get; private set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var o in toggles) if (!ReferenceEquals(o, t) && o.isOn) return false;
        return t.isOn;
    }

    /// <summary>Switches every other toggle off.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        Switching = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (ReferenceEquals(t, on) || !t.isOn) continue;
                if (notify) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { Switching = false; }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles) if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        Switching = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { Switching = false; }
    }
}
