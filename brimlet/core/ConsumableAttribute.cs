namespace Tavrel.Core;

public delegate void ValueDepleted();

public interface IConsumable
{
    void Consume(float amount);
}

/// <summary>An attribute that can be used up; the depletion notice follows the change notice of the use that reaches zero.</summary>
[Serializable]
public class ConsumableAttribute : AttributeWithEvents, IConsumable
{
    public ValueDepleted OnValueDepleted;

    public void Consume(float amount)
    {
        if (CurrentValue == 0f) return;
        SetValue(MathF.Max(CurrentValue - amount, 0f), false);
        if (CurrentValue <= 0f) OnValueDepleted?.Invoke();
    }
}
