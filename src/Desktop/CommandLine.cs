/*
 * Turns the argument list into flag values, checked against the specs that the modes declare.
 * Parse fills the two dictionaries and collects problems in the arguments as text in Errors. The
 * modes' CheckFlags methods then use RequireInt and RequireFloat to add problems with single
 * values. Int and Float read the same values later and fall back without a message, so a bad
 * number is reported only if a Require call checked it.
 */
using System.Globalization;

namespace Trenchline.Desktop;

public enum FlagValue { None, Optional, Required }

/// <summary>A flag the program accepts, declared by the mode that uses it.</summary>
public sealed record FlagSpec(string Name, FlagValue Value, string Help, string ValueName = "", bool Repeatable = false);

/// <summary>The program's flags. Unknown flags and bad values are reported, never ignored.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string?> _given = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds all values of repeatable flags; _given keeps just the last one, so "--pack a --pack b"
    /// gives Value "b" and Values a, b.
    /// </summary>
    private readonly Dictionary<string, List<string>> _repeated = new(StringComparer.Ordinal);

    public List<string> Errors { get; } = new();

    public bool Has(string flag) => _given.ContainsKey(flag);

    /// <summary>
    /// Null means either that the flag is absent or that it came without a value; Has tells the two
    /// apart.
    /// </summary>
    public string? Value(string flag) => _given.TryGetValue(flag, out var v) ? v : null;

    /// <summary>Every value of a repeatable flag, in the order given.</summary>
    public IReadOnlyList<string> Values(string flag) => _repeated.TryGetValue(flag, out var v) ? v : Array.Empty<string>();

    /// <summary>A whole-number flag; a bad value is reported once and the fallback used.</summary>
    public int Int(string flag, int fallback, int min = int.MinValue)
    {
        var v = Value(flag);
        if (v is null) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        return fallback;
    }

    public float Float(string flag, float fallback, float min = float.MinValue)
    {
        var v = Value(flag);
        if (v is null) return fallback;
        // NaN fails the comparison with min, and IsFinite turns away infinity.
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n >= min && float.IsFinite(n)) return n;
        return fallback;
    }

    public static CommandLine Parse(IReadOnlyList<string> args, IReadOnlyCollection<FlagSpec> specs)
    {
        var c = new CommandLine();
        // Names must be unique across the specs, since ToDictionary throws on a repeated key.
        var byName = specs.ToDictionary(s => s.Name, StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!byName.TryGetValue(a, out var spec))
            {
                c.Errors.Add(a.StartsWith('-') ? $"unknown flag \"{a}\"" : $"unexpected argument \"{a}\"");
                continue;
            }
            string? value = null;
            // Only a double dash marks the next flag, so a negative number can be a value: "--seed
            // -5" stores "-5", which RequireInt then reports as below 0.
            bool next = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            if (spec.Value != FlagValue.None && next) value = args[++i];
            else if (spec.Value == FlagValue.Required) { c.Errors.Add($"{a} needs a value ({spec.ValueName})"); continue; }
            // A second use of a non-repeatable flag is an error and the first value stays; its own
            // value has already been consumed, so it is not reported as a stray argument.
            if (spec.Repeatable)
            {
                if (!c._repeated.TryGetValue(a, out var list)) c._repeated[a] = list = new List<string>();
                if (value is not null) list.Add(value);
            }
            else if (c._given.ContainsKey(a)) { c.Errors.Add($"{a} is given twice"); continue; }
            c._given[a] = value;
        }
        return c;
    }

    /// <summary>Checks that a whole-number flag, when given, holds a number of at least <paramref name="min"/>.</summary>
    public void RequireInt(string flag, int min, int max = int.MaxValue)
    {
        var v = Value(flag);
        if (v is null) return;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            Errors.Add(max == int.MaxValue
                ? $"{flag} needs a whole number of at least {min}, not \"{v}\""
                : $"{flag} needs a whole number from {min} to {max}, not \"{v}\"");
    }

    public void RequireFloat(string flag, float min, float max = float.MaxValue)
    {
        var v = Value(flag);
        if (v is null) return;
        // NaN passes both range comparisons, so the IsFinite test is what rejects it.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n < min || n > max || !float.IsFinite(n))
            Errors.Add(max == float.MaxValue
                ? $"{flag} needs a number of at least {min}, not \"{v}\""
                : $"{flag} needs a number from {min} to {max}, not \"{v}\"");
    }

    public static string Usage(IEnumerable<FlagSpec> specs)
    {
        var lines = new List<string>
        {
            "Trenchline: hold the trench line against waves of enemy infantry and vehicles.",
            "",
            "usage: dotnet run --project src/Desktop -- [flags]",
            "",
        };
        foreach (var s in specs)
        {
            string v = s.Value switch { FlagValue.Required => " " + s.ValueName, FlagValue.Optional => $" [{s.ValueName}]", _ => "" };
            // Pads flag and value name to 28 characters so the help texts line up; a longer pair
            // is not cut and pushes its help to the right.
            lines.Add($"  {(s.Name + v),-28} {s.Help}");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
