using System.Globalization;
using System.Text;
using Trenchline.Engine.Input;

namespace FenwoldDevelopment.TopDownGame.Scripting;

public enum InputVerb { Tap, Press, Move, Release, Hover, Drag, Hold, Free }

/// <summary>One line of an input script: at a battle time, a pointer or touch action at targets, or a key held or freed.</summary>
public sealed record InputStep(int Line, double Seconds, bool Touch, InputVerb Verb, IReadOnlyList<string> Targets, Key Key);

/// <summary>
/// A script of pointer, touch and key actions that stands in for the player (tests, balance runs, scripted
/// screenshots). Lines read <c>SECONDS [touch] VERB TARGET...</c>; blank lines and lines starting with '#' are
/// skipped. Targets: <c>ui:NAME</c> (a shown element by object name, '*' any run, '#N' the N-th in drawing
/// order), <c>unit:player:N</c> / <c>unit:enemy:N</c> (the N-th living unit in joining order), <c>ground:X,Z</c>,
/// <c>ground:player:N:DX,DZ</c> (metres from that unit). Targets with spaces are quoted.
/// </summary>
public sealed class InputScript
{
    private InputScript(string file, List<InputStep> steps)
    {
        File = file;
        Steps = steps;
    }

    public string File { get; }
    public IReadOnlyList<InputStep> Steps { get; }

    /// <summary>Reads a script file; a malformed line is an <see cref="InputScriptException"/> naming the file and line.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new InputScriptException($"{path}: cannot be read: {e.Message}"); }
        return Parse(path, text);
    }

    public static InputScript Parse(string file, string text)
    {
        var steps = new List<InputStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int number = i + 1;
            string Where(string reason) => $"{file}:{number}: {reason}";
            var words = Split(line, out var quoteError);
            if (quoteError) throw new InputScriptException(Where("a quoted target is not closed"));
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0)
                throw new InputScriptException(Where($"expected the battle time in seconds first, found \"{words[0]}\""));
            if (seconds < last) throw new InputScriptException(Where($"time {Show(seconds)} s is before the line above ({Show(last)} s)"));
            last = seconds;
            int w = 1;
            bool touch = false;
            if (w < words.Count && words[w] == "touch") { touch = true; w++; }
            if (w >= words.Count) throw new InputScriptException(Where("expected a verb: tap, press, move, release, hover, drag, hold or free"));
            var verb = words[w++] switch
            {
                "tap" => InputVerb.Tap,
                "press" => InputVerb.Press,
                "move" => InputVerb.Move,
                "release" => InputVerb.Release,
                "hover" => InputVerb.Hover,
                "drag" => InputVerb.Drag,
                "hold" => InputVerb.Hold,
                "free" => InputVerb.Free,
                var other => throw new InputScriptException(Where($"unknown verb \"{other}\" (expected tap, press, move, release, hover, drag, hold or free)")),
            };
            var args = words.Skip(w).ToList();
            var key = Key.None;
            if (verb is InputVerb.Hold or InputVerb.Free)
            {
                if (touch) throw new InputScriptException(Where($"{Name(verb)} presses a key; \"touch\" does not go with it"));
                if (args.Count != 1) throw new InputScriptException(Where($"{Name(verb)} takes one key name, such as LeftControl"));
                if (!Enum.TryParse(args[0], ignoreCase: false, out key) || key == Key.None || !Enum.IsDefined(key))
                    throw new InputScriptException(Where($"unknown key \"{args[0]}\""));
                args.Clear();
            }
            else
            {
                int wanted = verb == InputVerb.Drag ? 2 : 1;
                if (args.Count != wanted) throw new InputScriptException(Where($"{Name(verb)} takes {(wanted == 2 ? "two targets (from and to)" : "one target")}"));
                if (touch && verb == InputVerb.Hover) throw new InputScriptException(Where("hover is for the mouse only: a finger cannot rest without touching"));
                foreach (var target in args)
                    if (InputTarget.Check(target) is { } bad) throw new InputScriptException(Where(bad));
            }
            steps.Add(new InputStep(number, seconds, touch, verb, args, key));
        }
        return new InputScript(file, steps);
    }

    private static string Name(InputVerb v) => v.ToString().ToLowerInvariant();

    private static string Show(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Words separated by blanks; "double quotes" keep blanks inside one word.</summary>
    private static List<string> Split(string line, out bool unclosed)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char c in line)
        {
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (!quoted && char.IsWhiteSpace(c))
            {
                if (any) { words.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(c);
            any = true;
        }
        if (any) words.Add(sb.ToString());
        unclosed = quoted;
        return words;
    }
}

public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }
}
