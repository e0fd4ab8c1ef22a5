namespace Zelk.Engine.Input.Actions;

/// <summary>
/// A named thing the player does (fire, jump, next item), bound to a few controls. Its state is
/// worked out once a frame from the latched input: held, pressed and released this frame, and
/// an analog value for sticks and triggers.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> bindings;
    private readonly InputBinding[] defaults;

    internal InputAction(string name, string displayName, InputBinding[] defaults)
    {
        Name = name;
        DisplayName = displayName;
        this.defaults = defaults;
        bindings = new List<InputBinding>(defaults);
    }

    public string Name { get; }

    /// <summary>What the controls screen calls it ("Fire", "Next item").</summary>
    public string DisplayName { get; }

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public IReadOnlyList<InputBinding> DefaultBindings => defaults;

    public bool IsDown { get; private set; }

    public bool WasPressed { get; private set; }

    public bool WasReleased { get; private set; }

    /// <summary>Strongest engagement of any binding, 0 to 1.</summary>
    public float Value { get; private set; }

    public bool IsDefault => bindings.SequenceEqual(defaults);

    public bool Uses(InputBinding binding) => bindings.Contains(binding);

    internal void SetBindings(IEnumerable<InputBinding> values)
    {
        bindings.Clear();
        foreach (InputBinding binding in values)
        {
            if (!binding.IsNone && !bindings.Contains(binding))
            {
                bindings.Add(binding);
            }
        }
    }

    internal void Replace(int slot, InputBinding binding)
    {
        if (slot < bindings.Count)
        {
            if (binding.IsNone)
            {
                bindings.RemoveAt(slot);
            }
            else
            {
                bindings[slot] = binding;
            }
        }
        else if (!binding.IsNone)
        {
            bindings.Add(binding);
        }
    }

    internal void Remove(InputBinding binding) => bindings.Remove(binding);

    internal void Update(InputState input)
    {
        bool wasDown = IsDown;
        float value = 0f;
        bool pressedEdge = false;
        bool wheelStep = false;
        for (int i = 0; i < bindings.Count; i++)
        {
            InputBinding binding = bindings[i];
            value = MathF.Max(value, binding.Read(input));
            bool pressed = binding.WasPressed(input);
            pressedEdge |= pressed;
            wheelStep |= pressed && binding.Kind is BindingKind.WheelUp or BindingKind.WheelDown;
        }

        Value = value;
        IsDown = value >= InputBinding.AxisPressThreshold;

        // A tap shorter than a frame still counts: the latched press edge says so. The wheel has
        // no release between notches, so each frame it turns is a press of its own.
        WasPressed = (IsDown && !wasDown) || (pressedEdge && !wasDown) || wheelStep;
        WasReleased = wasDown && !IsDown;
    }

    internal void Settle(InputState input)
    {
        Update(input);
        WasPressed = WasReleased = false;
    }

    internal void Clear()
    {
        IsDown = WasPressed = WasReleased = false;
        Value = 0f;
    }

    public override string ToString() => $"{Name}: {string.Join(", ", bindings)}";
}
