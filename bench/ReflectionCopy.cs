/*
 * Copies a list of components by reflection, as a simple baseline that other copying can be
 * measured against. Copy makes the empty copies first, CopyFields walks the fields of each, and
 * TryCopy decides for each value whether it is shared, left out or copied, calling CopyFields
 * again for plain objects. One map from source to copy is passed through all of them, which keeps
 * shared references shared and ends cycles.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Trenchline.Engine;

namespace Trenchline.Bench;

/// <summary>
/// The simple way to copy a unit: every component and everything its fields own, copied field by field
/// through reflection, with the attributes looked up on every field and type as it is met. Objects,
/// components and transforms are referenced, not copied; delegates are left out; shared data is shared.
/// </summary>
internal static class ReflectionCopy
{
    /// <summary>
    /// Returns the copies in the order of the input. Each component type needs a public
    /// parameterless constructor, which Activator calls.
    /// </summary>
    public static List<object> Copy(IReadOnlyList<Component> components)
    {
        // Keys are compared by reference, so two separate objects that happen to be equal each get
        // their own copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<object>(components.Count);
        foreach (var c in components)
        {
            var copy = Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
            copies.Add(copy);
        }
        // Fields are filled only once every copy is in the map, so a reference to a component
        // later in the list still lands on its copy.
        foreach (var c in components) CopyFields(c, map[c], map, stopAt: typeof(Component));
        return copies;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map, Type stopAt)
    {
        // Private fields of a base class are not returned for the derived type, so the walk takes
        // one class at a time and stops before the given base.
        for (var t = src.GetType(); t is not null && t != stopAt && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipped fields keep whatever the construction of the destination gave them.
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null || f.IsInitOnly) continue;
                if (TryCopy(f.GetValue(src), map, out var v)) f.SetValue(dst, v);
            }
        }
    }

    /// <summary>
    /// False means leave the value out. True with the result unchanged means both sides share it.
    /// </summary>
    private static bool TryCopy(object? v, Dictionary<object, object> map, out object? result)
    {
        result = v;
        if (v is null || v is string || v is Type || v.GetType().IsValueType) return true;
        if (v is Delegate || v is World || v is Log || v is GameRandom || v is GameTime) return false;
        // Engine objects within the copied set map to their copies, and those outside it stay
        // references to the source's objects.
        if (v is EngineObject || v is Transform) { result = map.TryGetValue(v, out var m) ? m : v; return true; }
        if (map.TryGetValue(v, out var seen)) { result = seen; return true; }
        var t = v.GetType();
        // Inherited attribute lookup does not cover interfaces, so those are searched separately.
        if (t.GetCustomAttribute<SharedDataAttribute>(inherit: true) is not null || t.GetInterfaces().Any(i => i.GetCustomAttribute<SharedDataAttribute>() is not null))
            return true;
        if (v is Array a)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, a.Length);
            // The copy is registered before its elements are visited, so an element that refers
            // back to the array finds it instead of recursing without end.
            map[v] = copy;
            for (int i = 0; i < a.Length; i++) if (TryCopy(a.GetValue(i), map, out var e)) copy.SetValue(e, i);
            result = copy;
            return true;
        }
        if (v is IList list && t.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            map[v] = copy;
            // An element that is left out becomes null rather than being dropped, so the later
            // ones keep their index.
            foreach (var item in list) copy.Add(TryCopy(item, map, out var e) ? e : null);
            result = copy;
            return true;
        }
        if (v is IDictionary dict && t.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            map[v] = copy;
            // Keys are reused as they are, and only the values go through the copy.
            foreach (DictionaryEntry e in dict) copy[e.Key] = TryCopy(e.Value, map, out var cv) ? cv : null;
            result = copy;
            return true;
        }
        // A type without a public parameterless constructor is created with no constructor run, so
        // its fields start at their defaults until CopyFields sets them.
        var obj = t.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(t)! : RuntimeHelpers.GetUninitializedObject(t);
        map[v] = obj;
        CopyFields(v, obj, map, stopAt: typeof(object));
        result = obj;
        return true;
    }
}
