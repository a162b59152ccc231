using Trenchline.Engine.Content;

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
        Property = property;
        Operator = op;
        _value = value;
        _isSecret = isSecret;
        _description = description ?? "";
    }

    /// <summary>The counter; content names it here, and setting it keeps <see cref="PropertyIdentifier"/> in step.</summary>
    public Property? Property
    {
        get => _property.Target;
        set
        {
            _property = new PropertyReference(value);
            PropertyIdentifier = value?.Name ?? "null";
        }
    }

    public int Value => _value;
    public string Description => _description ?? "";
    public bool IsSecret => _isSecret;

    /// <summary>A counter is named (the identifier is not the "none" marker).</summary>
    public bool HasPropertyIdentifier => !string.IsNullOrEmpty(PropertyIdentifier) && PropertyIdentifier != "null";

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

    /// <summary>What the condition reads as: "???" while secret and unmet, else its description, else e.g. "Enemies killed at least 100".</summary>
    public override string ToString()
    {
        if (IsSecret && !Satisfied) return "???";
        if (Description.Length > 0) return Description;
        return GeneratedText;
    }

    /// <summary>The counter's display name, the operator's words and the target.</summary>
    public string GeneratedText
    {
        get
        {
            var property = Property;
            string name = property is null ? (HasPropertyIdentifier ? PropertyIdentifier : "") : property.DisplayName.Length > 0 ? property.DisplayName : property.Name;
            return name + Words(Operator) + _value;
        }
    }

    public static string Words(Operator op) => op switch
    {
        Operator.Equals => " is ",
        Operator.MoreThanOrEquals => " at least ",
        Operator.LessThanOrEquals => " at most ",
        Operator.NotEqual => " is not ",
        _ => " " + op + " ",
    };

    /// <summary>
    /// Checks a designed condition: its counter exists, and an "at least" target counts up from 1 (at least 0
    /// holds before anything happened, and its meter would divide by zero).
    /// </summary>
    public void Validate(ContentReport report, string field)
    {
        if (Property is null)
        {
            if (!HasPropertyIdentifier) { report.Problem(field, "names no counter: set \"Property\" to an achievementProperty"); return; }
            var found = report.Database.Get<Property>(PropertyIdentifier);
            if (found is null)
            {
                var near = Suggest.Nearest(PropertyIdentifier, report.Database.All<Property>().Select(p => p.Name));
                report.Problem(field, $"unknown counter \"{PropertyIdentifier}\"" + (near is null ? "" : $" (did you mean \"{near}\"?)"));
                return;
            }
            Property = found;
        }
        if (!Enum.IsDefined(Operator)) report.Problem(field, "unknown operator " + (int)Operator);
        if (Operator == Operator.MoreThanOrEquals && _value < 1)
            report.Problem(field, $"\"at least {_value}\" holds before anything happened and its progress divides by zero: use a target of 1 or more");
    }
}
