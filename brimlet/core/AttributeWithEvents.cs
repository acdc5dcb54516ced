namespace Tavrel.Core;

/// <param name="valueReset">True when the change came from a reset (and so from an initialisation).</param>
public delegate void ValueChanged(bool valueReset);

/// <summary>An <see cref="Attribute"/> that announces every value write, changed or not.</summary>
[Serializable]
public class AttributeWithEvents : Attribute
{
    public ValueChanged OnValueChanged;

    protected override void SetValue(float newValue, bool reset = false)
    {
        CurrentValue = newValue;
        OnValueChanged?.Invoke(reset);
    }
}
