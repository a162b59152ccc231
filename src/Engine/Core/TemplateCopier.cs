using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trenchline.Engine;

/// <summary>
/// Makes independent deep copies of object trees. Rules for a component's fields:
/// references to objects and components inside the copied tree point at their copies, references outside
/// stay as they are; lists, arrays, dictionaries and plain classes are copied deeply; design-time data
/// (<see cref="SharedDataAttribute"/>), strings and immutable records are shared; delegates, code callbacks,
/// world-owned services and fields marked <see cref="NotCopiedAttribute"/> keep the new component's defaults.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject source, World target)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, target, null, map);
        foreach (var (src, dst) in map.ToArray())
        {
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, World target, Transform? parent, Dictionary<object, object> map)
    {
        var dst = target.CreateObject(src.Name, parent);
        dst.IsTemplate = false;
        dst.Tag = src.Tag;
        dst.SetActiveSilently(src.ActiveSelf);
        dst.LayerSilently = src.Layer;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"{c.GetType().Name} needs a parameterless constructor"));
            copy.Enabled = c.Enabled;
            copy.Attach(dst);
            dst.AddComponentEntryOnly(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            CopyTree(child.SceneObject, target, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            var v = f.GetValue(src);
            if (!TryCopyValue(v, f.FieldType, map, out var copied)) continue;
            f.SetValue(dst, copied);
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(EngineObject) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null) continue;
                if (f.GetCustomAttribute<NonSerializedAttribute>() is not null) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsSkipped(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || t == typeof(World) || t == typeof(GameRandom) || t == typeof(Log)
        || t == typeof(GameTime) || t == typeof(Routine) || t == typeof(RoutineRunner) || IsCallbacks(t);

    private static bool IsCallbacks(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(CallbackList<>)) return true;
        return false;
    }

    /// <summary>Returns false when the destination keeps its own default.</summary>
    private static bool TryCopyValue(object? v, Type declared, Dictionary<object, object> map, out object? result)
    {
        result = null;
        if (IsSkipped(declared)) return false;
        if (v is null) return true;
        var t = v.GetType();
        if (IsSkipped(t)) return false;
        if (t.IsValueType || v is string || v is Type) { result = v; return true; }
        if (v is EngineObject || v is Transform)
        {
            result = map.TryGetValue(v, out var mapped) ? mapped : v;
            return true;
        }
        if (map.TryGetValue(v, out var seen)) { result = seen; return true; }
        if (t.GetCustomAttribute<SharedDataAttribute>(inherit: true) is not null || t.GetInterfaces().Any(i => i.GetCustomAttribute<SharedDataAttribute>() is not null))
        { result = v; return true; }
        if (v is Notification n) { result = n.CloneWired(o => map.TryGetValue(o, out var m) ? m : o); return true; }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Notification<>))
        {
            var method = t.GetMethod("CloneWired", BindingFlags.Instance | BindingFlags.NonPublic)!;
            Func<object, object> remap = o => map.TryGetValue(o, out var m) ? m : o;
            result = method.Invoke(v, new object[] { remap });
            return true;
        }
        if (v is Array arr)
        {
            var elem = t.GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++)
                if (TryCopyValue(arr.GetValue(i), elem, map, out var e)) copy.SetValue(e, i);
            result = copy;
            return true;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(t)!;
            map[v] = copy;
            foreach (var item in list)
                copy.Add(TryCopyValue(item, elem, map, out var e) ? e : null);
            result = copy;
            return true;
        }
        if (v is IDictionary dict && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var valueType = t.GetGenericArguments()[1];
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            map[v] = copy;
            foreach (DictionaryEntry e in dict)
                copy[e.Key] = TryCopyValue(e.Value, valueType, map, out var cv) ? cv : null;
            result = copy;
            return true;
        }
        // a plain class with a parameterless constructor is copied member by member; anything else is shared
        if (t.GetConstructor(Type.EmptyTypes) is not null && !IsImmutableRecord(t))
        {
            var copy = Activator.CreateInstance(t)!;
            map[v] = copy;
            CopyFields(v, copy, map);
            result = copy;
            return true;
        }
        result = v;
        return true;
    }

    private static bool IsImmutableRecord(Type t) =>
        t.GetMethod("<Clone>$") is not null && t.GetProperties().All(p => p.SetMethod is null || p.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Any(m => m.Name == "IsExternalInit"));
}
