using System.Diagnostics.CodeAnalysis;

namespace Trenchline.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so code that keeps a
/// reference can write <c>if (_target == null) _target = Find...()</c> and look it up again once it is gone.
/// <c>is null</c>, <c>is { }</c> and <c>?.</c> bypass this rule and reach destroyed objects; test a stored
/// reference with <see cref="Exists"/>, which the compiler follows (no <c>!</c> after it).
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }

    /// <summary>The one existence test: false for null and for a destroyed object.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.IsDestroyed;
        bool bMissing = b is null || b.IsDestroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Exists(o);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

/// <summary>Marks a component field that templates do not copy (run-time caches, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>Marks a class whose instances are shared, never deep-copied, when a template is instantiated (design-time data).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true)]
public sealed class SharedDataAttribute : Attribute { }
