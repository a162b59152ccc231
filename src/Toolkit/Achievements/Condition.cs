namespace FenwoldTools.Achievements;

/// <summary>One condition of an achievement: a counter compared with a target, with the latest value received.</summary>
public sealed class Condition
{
    public PropertyReference _property = new();
    /// <summary>The counter's name, or "null" when none is set.</summary>
    public string PropertyIdentifier = "null";
    public Operator Operator;
    public int _value;
    public string _description = "";
    public bool _isSecret;
    public int CurrentValue;

    public Condition() { }

    public Condition(Condition other)
    {
        _property = new PropertyReference(other._property.Target);
        PropertyIdentifier = other.PropertyIdentifier;
        Operator = other.Operator;
        _value = other._value;
        _description = other._description;
        _isSecret = other._isSecret;
    }

    public Condition(Property? property, Operator op, int value, bool isSecret, string description)
    {
        _property = new PropertyReference(property);
        PropertyIdentifier = property?.Name ?? "null";
        Operator = op;
        _value = value;
        _isSecret = isSecret;
        _description = description ?? "";
    }

    public Property? Property => _property.Target;
    public int Value => _value;
    public string Description => _description;
    public bool IsSecret => _isSecret;

    public bool Satisfied => Operator switch
    {
        Operator.Equals => CurrentValue == _value,
        Operator.MoreThanOrEquals => CurrentValue >= _value,
        Operator.LessThanOrEquals => CurrentValue <= _value,
        Operator.NotEqual => CurrentValue != _value,
        _ => false,
    };

    /// <summary>Progress toward the target; a target of 0 is all or nothing rather than a division by zero.</summary>
    public float RatioDone => _value == 0 ? (Satisfied ? 1f : 0f) : (float)CurrentValue / _value;
}
