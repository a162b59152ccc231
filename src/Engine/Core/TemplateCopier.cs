using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trenchline.Engine;

/// <summary>
/// Makes independent deep copies of object trees. Rules for a component's fields:
/// references to objects and components inside the copied tree point at their copies, references outside
/// stay as they are; lists, arrays, dictionaries and plain classes are copied deeply; design-time data
/// (<see cref="SharedDataAttribute"/>), strings and immutable records are shared; delegates, code callbacks,
/// world-owned services and fields marked <see cref="NotCopiedAttribute"/> keep the new component's defaults.
/// </summary>
/// <remarks>
/// Spawning happens all through a battle, so nothing here asks reflection per copy: each class gets a field
/// copier compiled the first time one is copied, and what a runtime type is (shared, skipped, a list, ...) is
/// worked out once and kept.
/// </remarks>
internal static class TemplateCopier
{
    public static SceneObject Copy(SceneObject source, World target)
    {
        var context = CopyContext.Rent();
        try
        {
            var root = CopyTree(source, target, null, context);
            var pairs = context.Components;
            for (int i = 0; i < pairs.Count; i++) ValueKind.Of(pairs[i].Source).CopyFields(pairs[i].Source, pairs[i].Copy, context);
            return root;
        }
        finally { CopyContext.Return(context); }
    }

    private static SceneObject CopyTree(SceneObject src, World target, Transform? parent, CopyContext context)
    {
        var dst = target.CreateObject(src.Name, parent);
        dst.IsTemplate = false;
        dst.Tag = src.Tag;
        dst.SetActiveSilently(src.ActiveSelf);
        dst.LayerSilently = src.Layer;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        context.Map[src] = dst;
        context.Map[src.Transform] = dst.Transform;
        var components = src.Components;
        dst.ReserveComponents(components.Count);
        dst.Transform.ReserveChildren(src.Transform.ChildCount);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var copy = (Component)ValueKind.Of(c).New();
            copy.Enabled = c.Enabled;
            copy.Attach(dst);
            dst.AddComponentEntryOnly(copy);
            context.Map[c] = copy;
            context.Components.Add((c, copy));
        }
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++) CopyTree(children[i].SceneObject, target, dst.Transform, context);
        return dst;
    }

    /// <summary>What one copy has made so far: source to copy, and the components whose fields are still to copy.</summary>
    internal sealed class CopyContext
    {
        /// <summary>Returned by <see cref="CopyValue"/> when the destination keeps its own default.</summary>
        public static readonly object Keep = new();

        // a soldier with his figure and kit is a few hundred objects: room for them from the start
        public readonly Dictionary<object, object> Map = new(256, ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Components = new(64);
        private Func<object, object>? _remap;

        private Func<object, object> Remap => _remap ??= o => Map.TryGetValue(o, out var m) ? m : o;

        // the maps of the last copy, kept for the next one on this thread: a soldier's map alone is a few kilobytes
        [ThreadStatic] private static CopyContext? t_spare;

        /// <summary>An empty context: the thread's spare one, or a new one while that is in use (a copy inside a copy).</summary>
        public static CopyContext Rent()
        {
            var context = t_spare ?? new CopyContext();
            t_spare = null;
            return context;
        }

        /// <summary>Empties the context (it keeps nothing of the copy alive) and keeps it for the next copy.</summary>
        public static void Return(CopyContext context)
        {
            context.Map.Clear();
            context.Components.Clear();
            t_spare = context;
        }

        /// <summary>The value a copied field or element gets, or <see cref="Keep"/>.</summary>
        public object? CopyValue(object? v)
        {
            if (v is null) return null;
            return CopyValue(v, ValueKind.Of(v));
        }

        /// <summary>As <see cref="CopyValue(object?)"/>, for a value whose kind the caller already knows.</summary>
        public object? CopyValue(object v, ValueKind kind)
        {
            switch (kind.Rule)
            {
                case CopyRule.Skip: return Keep;
                case CopyRule.Share: return v;
                case CopyRule.Remap: return Map.TryGetValue(v, out var mapped) ? mapped : v;
                case CopyRule.Plain:
                {
                    // one lookup finds an earlier copy or makes the entry this copy goes into
                    ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(Map, v, out bool seenBefore);
                    if (seenBefore) return entry;
                    var copy = kind.NewCopy();
                    entry = copy; // before the fields: a field pointing back at this object finds it
                    kind.CopyFields(v, copy, this);
                    return copy;
                }
            }
            if (Map.TryGetValue(v, out var seen)) return seen;
            switch (kind.Rule)
            {
                case CopyRule.Notification: return ((IWiredNotification)v).CloneWired(Remap);
                case CopyRule.Collection: return kind.CopyCollection!(v, this);
                default: return v;
            }
        }

        /// <summary>An element's copy, or the element type's default when the destination keeps it.</summary>
        public T? Element<T>(T item)
        {
            var r = CopyValue(item);
            return ReferenceEquals(r, Keep) ? default : (T?)r;
        }
    }

    internal enum CopyRule { Skip, Share, Remap, Notification, Collection, Plain }

    /// <summary>How values of one runtime type are copied, worked out once per type.</summary>
    internal sealed class ValueKind
    {
        private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

        private ValueKind(Type type, CopyRule rule, Func<object, CopyContext, object>? collection = null)
        {
            Type = type;
            Rule = rule;
            CopyCollection = collection;
        }

        public Type Type { get; }
        public CopyRule Rule { get; }
        public Func<object, CopyContext, object>? CopyCollection { get; }

        // for classes copied member by member (plain classes, components): the constructor and the field copier,
        // both made at the first copy of the type and kept here, so a copy asks one table per object, not three
        private Func<object>? _new;
        private Action<object, object, CopyContext>? _copyFields;

        public object New() => (_new ??= Constructor(Type))();

        // a unit's tree is a hundred small objects whose constructors make field values the copy then
        // replaces (a task's variables): those kinds start empty instead, when that is provably the same
        private Func<object>? _newCopy;

        /// <summary>A new object about to get its fields from a source: <see cref="New"/>, or an empty one where that comes to the same.</summary>
        public object NewCopy() => (_newCopy ??= WithoutConstructor(Type) ? () => RuntimeHelpers.GetUninitializedObject(Type) : New)();

        /// <summary>
        /// For the engine's behaviour-tree nodes and variables only (plain constructors, no side effects): true when
        /// every field the field copier may leave alone is empty in a newly constructed one as well.
        /// </summary>
        private static bool WithoutConstructor(Type t)
        {
            if (!typeof(BehaviourTrees.BehaviourNode).IsAssignableFrom(t) && !typeof(BehaviourTrees.SharedVariable).IsAssignableFrom(t)) return false;
            object sample;
            try { sample = Activator.CreateInstance(t)!; }
            catch (Exception) { return false; }
            var copied = new HashSet<FieldInfo>(FieldCopier.Fields(t));
            for (var ty = t; ty is not null && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (copied.Contains(f) && !MayBeKept(f.FieldType)) continue; // always written by the copy
                    var v = f.GetValue(sample);
                    bool empty = v is null || (f.FieldType.IsValueType && v.Equals(Activator.CreateInstance(f.FieldType)));
                    if (!empty) return false;
                }
            }
            return true;
        }

        // whether a field of the declared type can hold a value the copy leaves alone (a delegate, a service)
        private static bool MayBeKept(Type declared)
        {
            if (declared.IsValueType || declared == typeof(string) || declared == typeof(Type)) return false;
            if (declared == typeof(object) || declared.IsInterface) return true;
            foreach (var skipped in new[] { typeof(Delegate), typeof(World), typeof(GameRandom), typeof(Log), typeof(GameTime), typeof(Routine), typeof(RoutineRunner) })
                if (declared.IsAssignableFrom(skipped)) return true;
            for (var b = typeof(CallbackList<>).BaseType; b is not null; b = b.BaseType) if (b == declared) return true;
            return IsSkipped(declared);
        }

        public void CopyFields(object source, object copy, CopyContext context) => (_copyFields ??= FieldCopier.For(Type))(source, copy, context);

        private static Func<object> Constructor(Type t)
        {
            var ctor = t.GetConstructor(Type.EmptyTypes) // public, as Activator.CreateInstance asks
                ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor");
            var method = new DynamicMethod("New_" + t.Name, typeof(object), Type.EmptyTypes, typeof(TemplateCopier).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Newobj, ctor);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Func<object>>();
        }

        public static ValueKind Of(Type t) => Kinds.TryGetValue(t, out var k) ? k : Kinds.GetOrAdd(t, Classify);

        // every value of a copy asks for its kind: keyed by the type's handle, a number, so the lookup does not
        // hash the type object itself (that was a sixth of a soldier's spawn)
        private static readonly ConcurrentDictionary<nint, ValueKind> ByHandle = new();

        // in front of that table, a small one indexed by the handle's bits: a soldier's copy meets a few dozen types a
        // few hundred times, and a slot read is far cheaper than a concurrent lookup. Slots only ever hold finished
        // kinds and are replaced whole, so a race costs a miss, never a wrong kind.
        private const int SlotBits = 8;
        private static readonly ValueKind?[] Slots = new ValueKind?[1 << SlotBits];

        private nint _handle;

        public static ValueKind Of(object value)
        {
            nint handle = Type.GetTypeHandle(value).Value;
            int slot = (int)((nuint)handle >> 3) & ((1 << SlotBits) - 1);
            var cached = Slots[slot];
            if (cached is not null && cached._handle == handle) return cached;
            var k = ByHandle.TryGetValue(handle, out var found) ? found : ByHandle.GetOrAdd(handle, Of(value.GetType()));
            k._handle = handle;
            Slots[slot] = k;
            return k;
        }

        private static ValueKind Classify(Type t)
        {
            if (IsSkipped(t)) return new(t, CopyRule.Skip);
            if (t.IsValueType || t == typeof(string) || typeof(Type).IsAssignableFrom(t)) return new(t, CopyRule.Share);
            if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)) return new(t, CopyRule.Remap);
            if (IsSharedData(t)) return new(t, CopyRule.Share);
            if (typeof(IWiredNotification).IsAssignableFrom(t)) return new(t, CopyRule.Notification);
            if (t.IsArray && t.GetArrayRank() == 1 && t == t.GetElementType()!.MakeArrayType())
                return new(t, CopyRule.Collection, Generic(nameof(CopyArray), t.GetElementType()!));
            if (t.IsArray) return new(t, CopyRule.Collection, CopyAnyArray);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                return new(t, CopyRule.Collection, Generic(nameof(CopyList), t.GetGenericArguments()));
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                return new(t, CopyRule.Collection, Generic(nameof(CopyDictionary), t.GetGenericArguments()));
            // a plain class with a parameterless constructor is copied member by member; anything else is shared
            if (t.GetConstructor(Type.EmptyTypes) is not null && !IsImmutableRecord(t)) return new(t, CopyRule.Plain);
            return new(t, CopyRule.Share);
        }

        private static Func<object, CopyContext, object> Generic(string name, params Type[] args) =>
            typeof(ValueKind).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(args).CreateDelegate<Func<object, CopyContext, object>>();

        private static object CopyArray<T>(object source, CopyContext context)
        {
            var src = (T[])source;
            var copy = new T[src.Length];
            context.Map[source] = copy;
            if (ElementRule<T>.Skipped) return copy;
            if (ElementRule<T>.ByValue) { Array.Copy(src, copy, src.Length); return copy; }
            for (int i = 0; i < src.Length; i++) copy[i] = context.Element(src[i])!;
            return copy;
        }

        private static object CopyAnyArray(object source, CopyContext context)
        {
            var src = (Array)source;
            var elem = source.GetType().GetElementType()!;
            var copy = Array.CreateInstance(elem, src.Length);
            context.Map[source] = copy;
            if (IsSkipped(elem)) return copy;
            for (int i = 0; i < src.Length; i++)
            {
                var r = context.CopyValue(src.GetValue(i));
                if (!ReferenceEquals(r, CopyContext.Keep)) copy.SetValue(r, i);
            }
            return copy;
        }

        private static object CopyList<T>(object source, CopyContext context)
        {
            var src = (List<T>)source;
            var copy = new List<T>(src.Count);
            context.Map[source] = copy;
            if (ElementRule<T>.ByValue) { copy.AddRange(src); return copy; }
            bool skipped = ElementRule<T>.Skipped;
            for (int i = 0; i < src.Count; i++) copy.Add(skipped ? default! : context.Element(src[i])!);
            return copy;
        }

        private static object CopyDictionary<TKey, TValue>(object source, CopyContext context) where TKey : notnull
        {
            var src = (Dictionary<TKey, TValue>)source;
            var copy = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
            context.Map[source] = copy;
            bool skipped = ElementRule<TValue>.Skipped, byValue = ElementRule<TValue>.ByValue;
            foreach (var (key, value) in src)
                copy[key] = skipped ? default! : byValue ? value : context.Element(value)!;
            return copy;
        }

        /// <summary>Elements of a value type or strings are copied as they are; elements of a skipped type keep their default.</summary>
        private static class ElementRule<T>
        {
            public static readonly bool Skipped = IsSkipped(typeof(T));
            public static readonly bool ByValue = typeof(T).IsValueType || typeof(T) == typeof(string);
        }
    }

    /// <summary>A class's field copier, compiled the first time an instance of it is copied.</summary>
    internal static class FieldCopier
    {
        private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> Copiers = new();
        private static readonly MethodInfo CopyValueMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyValue), new[] { typeof(object) })!;
        private static readonly MethodInfo CopyKnownMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyValue), new[] { typeof(object), typeof(ValueKind) })!;
        private static readonly MethodInfo GetTypeMethod = typeof(object).GetMethod(nameof(GetType))!;
        private static readonly MethodInfo TypeFromHandleMethod = typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!;
        private static readonly MethodInfo TypeEqualsMethod = typeof(Type).GetMethod("op_Equality", new[] { typeof(Type), typeof(Type) })!;
        private static readonly FieldInfo KeepField = typeof(CopyContext).GetField(nameof(CopyContext.Keep))!;

        public static Action<object, object, CopyContext> For(Type type) =>
            Copiers.TryGetValue(type, out var c) ? c : Copiers.GetOrAdd(type, Compile);

        /// <summary>The fields copied, in the order they are copied: the class's own first, then each base class's.</summary>
        internal static List<FieldInfo> Fields(Type t)
        {
            var list = new List<FieldInfo>();
            for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(EngineObject) && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NotCopiedAttribute), inherit: false)) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                    if (IsSkipped(f.FieldType)) continue; // keeps the new instance's own default
                    list.Add(f);
                }
            }
            return list;
        }

        // a field whose declared type fixes the copy rule of every value it can hold: a sealed class, or a kind
        // that every subclass shares (design-time data, scene objects); null when the value's own type decides
        private static ValueKind? Fixed(Type declared)
        {
            if (declared.IsInterface || declared.IsArray || declared == typeof(object) || declared.IsGenericTypeDefinition) return null;
            if (declared.IsSealed) return ValueKind.Of(declared);
            if (IsSharedData(declared) && !IsSkipped(declared)) return ValueKind.Of(declared);
            return null;
        }

        private static Action<object, object, CopyContext> Compile(Type type)
        {
            // the kinds fixed by field types, handed to the copier as its first argument
            var kinds = new List<ValueKind>();
            var method = new DynamicMethod("CopyFields_" + type.Name, null, new[] { typeof(ValueKind[]), typeof(object), typeof(object), typeof(CopyContext) },
                typeof(TemplateCopier).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var src = il.DeclareLocal(type);
            var dst = il.DeclareLocal(type);
            var result = il.DeclareLocal(typeof(object));
            var value = il.DeclareLocal(typeof(object));
            il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, src);
            il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, dst);
            foreach (var f in Fields(type))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string) || ft == typeof(Type))
                {
                    // copied as it is, as a boxed value of the field's own type would be
                    il.Emit(OpCodes.Ldloc, dst); il.Emit(OpCodes.Ldloc, src); il.Emit(OpCodes.Ldfld, f); il.Emit(OpCodes.Stfld, f);
                    continue;
                }
                var next = il.DefineLabel();
                var known = Fixed(ft);
                if (known is { Rule: CopyRule.Share })
                {
                    // shared whatever it holds: the reference itself
                    il.Emit(OpCodes.Ldloc, dst); il.Emit(OpCodes.Ldloc, src); il.Emit(OpCodes.Ldfld, f); il.Emit(OpCodes.Stfld, f);
                    continue;
                }
                if (known is not null)
                {
                    // null stays null; anything else goes by the field type's kind, without asking the value's type
                    var copyIt = il.DefineLabel();
                    il.Emit(OpCodes.Ldloc, src); il.Emit(OpCodes.Ldfld, f); il.Emit(OpCodes.Stloc, value);
                    il.Emit(OpCodes.Ldloc, value); il.Emit(OpCodes.Brtrue, copyIt);
                    il.Emit(OpCodes.Ldloc, dst); il.Emit(OpCodes.Ldnull); il.Emit(OpCodes.Stfld, f); il.Emit(OpCodes.Br, next);
                    il.MarkLabel(copyIt);
                    il.Emit(OpCodes.Ldarg_3); il.Emit(OpCodes.Ldloc, value);
                    il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Ldc_I4, kinds.Count); il.Emit(OpCodes.Ldelem_Ref);
                    kinds.Add(known);
                    il.Emit(OpCodes.Callvirt, CopyKnownMethod); il.Emit(OpCodes.Stloc, result);
                }
                else if (ft.IsClass && !ft.IsAbstract && !ft.ContainsGenericParameters)
                {
                    // most such fields hold exactly their declared type (a list, a variable): that kind is known here,
                    // and only a value of another type asks for its own
                    var other = il.DefineLabel();
                    var done = il.DefineLabel();
                    il.Emit(OpCodes.Ldloc, src); il.Emit(OpCodes.Ldfld, f); il.Emit(OpCodes.Stloc, value);
                    il.Emit(OpCodes.Ldloc, value); il.Emit(OpCodes.Brfalse, other);
                    il.Emit(OpCodes.Ldloc, value); il.Emit(OpCodes.Callvirt, GetTypeMethod);
                    il.Emit(OpCodes.Ldtoken, ft); il.Emit(OpCodes.Call, TypeFromHandleMethod);
                    il.Emit(OpCodes.Call, TypeEqualsMethod); il.Emit(OpCodes.Brfalse, other);
                    il.Emit(OpCodes.Ldarg_3); il.Emit(OpCodes.Ldloc, value);
                    il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Ldc_I4, kinds.Count); il.Emit(OpCodes.Ldelem_Ref);
                    kinds.Add(ValueKind.Of(ft));
                    il.Emit(OpCodes.Callvirt, CopyKnownMethod); il.Emit(OpCodes.Stloc, result); il.Emit(OpCodes.Br, done);
                    il.MarkLabel(other);
                    il.Emit(OpCodes.Ldarg_3); il.Emit(OpCodes.Ldloc, value);
                    il.Emit(OpCodes.Callvirt, CopyValueMethod); il.Emit(OpCodes.Stloc, result);
                    il.MarkLabel(done);
                }
                else
                {
                    il.Emit(OpCodes.Ldarg_3); il.Emit(OpCodes.Ldloc, src); il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Callvirt, CopyValueMethod); il.Emit(OpCodes.Stloc, result);
                }
                il.Emit(OpCodes.Ldloc, result); il.Emit(OpCodes.Ldsfld, KeepField); il.Emit(OpCodes.Beq, next);
                il.Emit(OpCodes.Ldloc, dst); il.Emit(OpCodes.Ldloc, result); il.Emit(OpCodes.Castclass, ft); il.Emit(OpCodes.Stfld, f);
                il.MarkLabel(next);
            }
            il.Emit(OpCodes.Ret);
            return (Action<object, object, CopyContext>)method.CreateDelegate(typeof(Action<object, object, CopyContext>), kinds.ToArray());
        }
    }

    private static bool IsSkipped(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || t == typeof(World) || t == typeof(GameRandom) || t == typeof(Log)
        || t == typeof(GameTime) || t == typeof(Routine) || t == typeof(RoutineRunner) || IsCallbacks(t);

    private static bool IsCallbacks(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(CallbackList<>)) return true;
        return false;
    }

    private static bool IsSharedData(Type t) =>
        t.IsDefined(typeof(SharedDataAttribute), inherit: true) || t.GetInterfaces().Any(i => i.IsDefined(typeof(SharedDataAttribute), inherit: false));

    private static bool IsImmutableRecord(Type t) =>
        t.GetMethod("<Clone>$") is not null && t.GetProperties().All(p => p.SetMethod is null || p.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Any(m => m.Name == "IsExternalInit"));
}
