using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Trenchline.Engine.Json;

/// <summary>
/// JSON for plain records (saves, wire records). A record's stored members are written in declaration
/// order (base class first) under their exact names: public fields, auto-properties with a public getter,
/// and non-public fields whose name begins with an underscore (or that carry <see cref="StoredAttribute"/>).
/// Computed properties, delegates and members marked <see cref="NotStoredAttribute"/> are left out.
/// Enumerations and 64-bit ticks are JSON integers, there is no indentation, and every character outside
/// 7-bit ASCII is escaped. Reading fills a freshly constructed record, so missing members keep their
/// defaults; unknown members are ignored; <see cref="FormerNameAttribute"/> names are accepted too.
/// </summary>
public static class RecordJson
{
    private static readonly Dictionary<Type, IReadOnlyList<StoredMember>> MemberCache = new();

    /// <summary>The options every record of the game is written and read with.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseStoredMembers);
        var options = new JsonSerializerOptions
        {
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object? value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text or values of the wrong type.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    /// <summary>Reads a record, or gives the reason it could not be read.</summary>
    public static bool TryDeserialize<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The names a type is stored under, in order (for tools and tests).</summary>
    public static IReadOnlyList<string> StoredMemberNames(Type type) => MembersOf(type).Select(m => m.Name).ToList();

    private static void UseStoredMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        if (type.IsInterface || type.IsAbstract) return;
        // records with only a parameterised constructor keep the library's own contract
        if (info.CreateObject is null && !type.IsValueType)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is null) return;
            info.CreateObject = () => ctor.Invoke(null);
        }
        info.Properties.Clear();
        int order = 0;
        foreach (var m in MembersOf(type))
        {
            var p = info.CreateJsonPropertyInfo(m.Type, m.Name);
            var field = m.Field;
            p.Get = field.GetValue;
            p.Set = field.SetValue;
            p.Order = order++;
            info.Properties.Add(p);
            foreach (var alias in m.FormerNames)
            {
                if (alias == m.Name) continue;
                var a = info.CreateJsonPropertyInfo(m.Type, alias);
                a.Get = null; // read only under the old name, never written
                a.Set = field.SetValue;
                a.Order = order++;
                info.Properties.Add(a);
            }
        }
    }

    private static IReadOnlyList<StoredMember> MembersOf(Type type)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<StoredMember>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var member = Describe(t, f);
                    if (member is null) continue;
                    if (!names.Add(member.Name))
                        throw new NotSupportedException($"{type.Name} stores two members named \"{member.Name}\"");
                    list.Add(member);
                }
            }
            MemberCache[type] = list;
            return list;
        }
    }

    private static StoredMember? Describe(Type owner, FieldInfo f)
    {
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return null;
        if (f.Name.StartsWith('<'))
        {
            // an auto-property's backing field: stored under the property's name, in the property's place
            int end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
            if (end < 0) return null;
            var prop = owner.GetProperty(f.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (prop is null || prop.GetMethod is null || !prop.GetMethod.IsPublic || prop.GetIndexParameters().Length > 0) return null;
            if (Excluded(prop) || Excluded(f)) return null;
            return new StoredMember(NameOf(prop, prop.Name), f, Aliases(prop).Concat(Aliases(f)).ToArray());
        }
        if (Excluded(f)) return null;
        if (!f.IsPublic && !f.Name.StartsWith('_') && f.GetCustomAttribute<StoredAttribute>() is null) return null;
        return new StoredMember(NameOf(f, f.Name), f, Aliases(f).ToArray());
    }

    private static bool Excluded(MemberInfo m) =>
        m.IsDefined(typeof(NotStoredAttribute)) || m.IsDefined(typeof(JsonIgnoreAttribute)) || m.IsDefined(typeof(NonSerializedAttribute));

    private static string NameOf(MemberInfo m, string fallback) => m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? fallback;

    private static IEnumerable<string> Aliases(MemberInfo m) => m.GetCustomAttributes<FormerNameAttribute>().Select(a => a.Name);

    private sealed record StoredMember(string Name, FieldInfo Field, string[] FormerNames)
    {
        public Type Type => Field.FieldType;
    }
}
