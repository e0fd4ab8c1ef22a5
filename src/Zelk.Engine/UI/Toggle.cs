namespace Zelk.Engine.UI;

/// <summary>An on/off switch: a click flips it and the check graphic shows the state.</summary>
public sealed class Toggle : Selectable
{
    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark;

    /// <summary>Shown while off (optional).</summary>
    public Graphic? OffGraphic;

    public UiEvent<bool> OnValueChanged = new();

    private bool isOn = true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the state and its look without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public override void Submit()
    {
        if (IsInteractable)
        {
            Runtime.Report.Write("ui_click", ("path", Transform.Path));
            IsOn = !isOn;
        }
    }

    protected internal override void OnEnable() => ShowState();

    private void ShowState()
    {
        if (Checkmark is not null && Checkmark.IsAlive)
        {
            Checkmark.GameObject.SetActive(isOn);
        }

        if (OffGraphic is not null && OffGraphic.IsAlive)
        {
            OffGraphic.GameObject.SetActive(!isOn);
        }
    }
}
