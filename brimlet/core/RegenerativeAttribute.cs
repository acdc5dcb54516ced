namespace Tavrel.Core;

public interface IRegenerative
{
    void Regenerate(float amount);
}

/// <summary>
/// A consumable with a maximum. Here <c>setDefault</c> steers the maximum while the default always follows
/// the operation; only <see cref="Regenerate"/> clamps to the maximum.
/// </summary>
[Serializable]
public class RegenerativeAttribute : ConsumableAttribute, IRegenerative
{
    public float MaxValue { get; protected set; }

    public override void Init(float defaultValue)
    {
        DefaultValue = defaultValue;
        Reset();
        Initialised = true;
        MaxValue = defaultValue;
    }

    public override void Reset()
    {
        MaxValue = DefaultValue;
        SetValue(DefaultValue, reset: true);
    }

    public override void Add(float addBy, bool setDefault = true)
    {
        if (setDefault) MaxValue += addBy;
        DefaultValue += addBy;
        SetValue(CurrentValue + addBy, false);
    }

    public override void Subtract(float subtractBy, bool setDefault = true)
    {
        if (setDefault) MaxValue -= subtractBy;
        base.Subtract(subtractBy, true);
    }

    public override void Multiply(float multiplyBy, bool setDefault = true)
    {
        if (setDefault) MaxValue *= multiplyBy;
        DefaultValue *= multiplyBy;
        SetValue(CurrentValue * multiplyBy, false);
    }

    public override void Divide(float divideBy, bool setDefault = true)
    {
        if (setDefault) MaxValue /= divideBy;
        DefaultValue /= divideBy;
        SetValue(CurrentValue / divideBy, false);
    }

    public void Regenerate(float amount) => SetValue(MathF.Min(CurrentValue + amount, MaxValue), false);

    /// <summary>Initialises with a maximum of its own; the current value is not clamped to it.</summary>
    public virtual void InitWithMaxValue(float defaultValue, float max)
    {
        DefaultValue = defaultValue;
        Reset();
        Initialised = true;
        MaxValue = max;
    }
}
