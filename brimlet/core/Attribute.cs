namespace Tavrel.Core;

/// <summary>A float with a default and a current value. Every change of the current value goes through <see cref="SetValue"/>.</summary>
[Serializable]
public class Attribute
{
    public float CurrentValue { get; protected set; }
    public float DefaultValue { get; protected set; }
    public bool Initialised { get; protected set; }

    public virtual void Init(float defaultValue)
    {
        DefaultValue = defaultValue;
        Reset();
        Initialised = true;
    }

    public virtual void Reset() => SetValue(DefaultValue, reset: true);

    public virtual void Add(float addBy, bool setDefault = true)
    {
        if (setDefault) DefaultValue += addBy;
        SetValue(CurrentValue + addBy, false);
    }

    /// <summary>
    /// The zero floor is judged on the default value: when the default would drop below zero the current
    /// value becomes 0, otherwise the current value is lowered without a floor.
    /// </summary>
    public virtual void Subtract(float subtractBy, bool setDefault = true)
    {
        if (DefaultValue - subtractBy < 0f)
        {
            if (setDefault) DefaultValue = 0f;
            SetValue(0f, false);
        }
        else
        {
            if (setDefault) DefaultValue -= subtractBy;
            SetValue(CurrentValue - subtractBy, false);
        }
    }

    public virtual void Multiply(float multiplyBy, bool setDefault = true)
    {
        if (setDefault) DefaultValue *= multiplyBy;
        SetValue(CurrentValue * multiplyBy, false);
    }

    /// <summary>No guard against 0: the result follows float rules.</summary>
    public virtual void Divide(float divideBy, bool setDefault = true)
    {
        if (setDefault) DefaultValue /= divideBy;
        SetValue(CurrentValue / divideBy, false);
    }

    protected virtual void SetValue(float newValue, bool reset = false) => CurrentValue = newValue;
}
