using System.Reflection;

namespace Trenchline.Engine.Content;

/// <summary>
/// The classes content may name (template components, behaviour-tree tasks, shared-variable kinds):
/// only those of the assemblies registered here, so a content file can never reach a type the game does
/// not offer. A class is found by its simple name, or by its full name when two share a simple name.
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    public IReadOnlyCollection<Assembly> Assemblies => _assemblies;

    /// <summary>Offers every public, concrete class with a parameterless constructor of the assembly.</summary>
    public ContentTypes AddAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        foreach (var t in assembly.GetExportedTypes())
            if (t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null) Add(t);
        return this;
    }

    /// <summary>Offers one class (tests, types made for one tool).</summary>
    public ContentTypes Add(Type type)
    {
        foreach (var key in new[] { type.Name, type.FullName ?? type.Name })
        {
            if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<Type>();
            if (!list.Contains(type)) list.Add(type);
        }
        return this;
    }

    /// <summary>The offered class of that name deriving from <typeparamref name="TBase"/>, or null with the reason.</summary>
    public Type? Find<TBase>(string name, out string? error) => Find(typeof(TBase), name, out error);

    public Type? Find(Type baseType, string name, out string? error)
    {
        error = null;
        if (_byName.TryGetValue(name, out var found))
        {
            var fitting = found.Where(baseType.IsAssignableFrom).ToList();
            if (fitting.Count == 1) return fitting[0];
            if (fitting.Count > 1)
            {
                error = $"\"{name}\" is ambiguous: {string.Join(", ", fitting.Select(t => t.FullName))}; use the full name";
                return null;
            }
        }
        var names = Names(baseType);
        var near = Suggest.Nearest(name, names);
        error = near is null ? $"unknown {Describe(baseType)} \"{name}\"" : $"unknown {Describe(baseType)} \"{name}\" (did you mean \"{near}\"?)";
        return null;
    }

    /// <summary>The simple names of the offered classes deriving from the base.</summary>
    public IEnumerable<string> Names(Type baseType) =>
        _byName.Where(kv => !kv.Key.Contains('.') && kv.Value.Any(baseType.IsAssignableFrom)).Select(kv => kv.Key).OrderBy(n => n, StringComparer.Ordinal);

    private static string Describe(Type baseType) =>
        baseType == typeof(Component) ? "component type"
        : baseType == typeof(BehaviourTrees.BehaviourTask) ? "task"
        : baseType == typeof(BehaviourTrees.SharedVariable) ? "variable kind"
        : baseType.Name;
}

/// <summary>"Did you mean" for near misses: same letters in another case, a missing underscore, or a small typo.</summary>
public static class Suggest
{
    public static string? Nearest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestScore = int.MaxValue;
        string plain = Plain(name);
        foreach (var c in candidates)
        {
            int score;
            if (Plain(c) == plain) score = 0;
            else
            {
                int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
                int allowed = Math.Max(1, Math.Min(name.Length, c.Length) / 4);
                if (d > allowed) continue;
                score = d;
            }
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static string Plain(string s) => s.Replace("_", "").ToLowerInvariant();

    private static int Distance(string a, string b)
    {
        var before = new int[b.Length + 1];
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
                // two neighbouring letters swapped count as one slip
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) cur[j] = Math.Min(cur[j], before[j - 2] + 1);
            }
            (before, prev, cur) = (prev, cur, before);
        }
        return prev[b.Length];
    }
}
