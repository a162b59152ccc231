using System.Globalization;
using System.Numerics;

namespace Trenchline.Engine.BehaviourTrees;

/// <summary>
/// A value a task reads or writes. A task field of a shared kind is either a private holder of a constant
/// or the tree's variable of that name itself: every task bound to one name holds the same object, so a
/// write through <c>Field.Value</c> is seen by all of them. Assigning a new holder to the field (the
/// implicit conversions) unbinds that one task from the tree variable.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The tree variable's name; empty for a task's private constant.</summary>
    public string Name { get; internal set; } = "";

    public bool IsTreeVariable => Name.Length > 0;

    public abstract Type ValueType { get; }

    public abstract object? BoxedValue { get; set; }

    /// <summary>False when empty: no value, or a scene object that was destroyed.</summary>
    public abstract bool HasValue { get; }

    /// <summary>Sets the value from any compatible object (numbers convert between kinds). Returns false with a reason otherwise.</summary>
    public bool TryAssign(object? value, out string? error)
    {
        error = null;
        var target = Nullable.GetUnderlyingType(ValueType) ?? ValueType;
        if (value is null)
        {
            if (ValueType.IsValueType && Nullable.GetUnderlyingType(ValueType) is null)
            {
                error = $"a {ValueType.Name} cannot be empty";
                return false;
            }
            BoxedValue = null;
            return true;
        }
        if (target.IsInstanceOfType(value)) { BoxedValue = value; return true; }
        try
        {
            if (target.IsEnum)
            {
                if (value is string s && Enum.TryParse(target, s, ignoreCase: true, out var parsed)) { BoxedValue = parsed; return true; }
                if (value is IConvertible) { BoxedValue = Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture)); return true; }
            }
            else if (target.IsPrimitive && value is IConvertible && value is not string)
            {
                BoxedValue = Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or OverflowException or FormatException) { }
        error = $"a {value.GetType().Name} cannot be stored in a {GetType().Name} (holds {ValueType.Name})";
        return false;
    }

    /// <summary>A new, empty holder of the same kind.</summary>
    internal SharedVariable CreateSibling() => (SharedVariable)Activator.CreateInstance(GetType())!;
}

/// <summary>The generic shared variable: custom kinds derive from it (<c>class SharedTeam : SharedVariable&lt;Team&gt;</c>).</summary>
public class SharedVariable<T> : SharedVariable
{
    public T? Value { get; set; }

    public override Type ValueType => typeof(T);

    public override object? BoxedValue
    {
        get => Value;
        set => Value = value is null ? default : (T)value;
    }

    public override bool HasValue => Value switch
    {
        null => false,
        EngineObject o => EngineObject.Exists(o),
        _ => true,
    };

    /// <summary>"null" when empty, otherwise the held value's own text.</summary>
    public override string ToString() => HasValue ? Value!.ToString() ?? "null" : "null";
}

/// <summary>A shared number (float).</summary>
public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float value) => new() { Value = value };
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A shared flag.</summary>
public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

/// <summary>A shared integer.</summary>
public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int value) => new() { Value = value };
}

/// <summary>A shared text.</summary>
public sealed class SharedString : SharedVariable<string>
{
    public static implicit operator SharedString(string value) => new() { Value = value };
}

/// <summary>A shared position or direction.</summary>
public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

/// <summary>A shared reference to a scene object (its position and components), empty or set. A destroyed object counts as empty.</summary>
public sealed class SharedSceneObject : SharedVariable<SceneObject>
{
    public static implicit operator SharedSceneObject(SceneObject? value) => new() { Value = value };

    /// <summary>The object, or null when empty or destroyed.</summary>
    public SceneObject? Object => HasValue ? Value : null;
}
