/*
 * Represents dice such as 3d6+2 as a value that is read from content, rolled and written back as
 * text. TryParse does the text reading and Parse turns its error into an exception; FromJson sends
 * strings through Parse and checks numbers and objects itself against the same limits. A constant
 * has no form of its own: it is one d1 with the rest in the modifier, a convention that both
 * readers and ToString must share. Rolls draw from the GameRandom the caller passes in.
 */
using System.Globalization;
using System.Text.Json;
using Trenchline.Engine;

namespace FenwoldTools.RpgStats;

/// <summary>Die kinds; the value is the number of faces.</summary>
public enum DieType
{
    /// <summary>
    /// The number serves as the upper bound of a roll and the name is what ToString prints, so a
    /// new die needs both to agree, and the error texts that list the dice need it too.
    /// </summary>
    d1 = 1,
    d2 = 2,
    d3 = 3,
    d4 = 4,
    d6 = 6,
    d8 = 8,
    d10 = 10,
    d12 = 12,
    d20 = 20,
    d100 = 100,
}

/// <summary>
/// A number of dice of one type plus a modifier, written like 3d6+2. Content may write it as that text
/// or as an object with noOfDice, dieType and modifier.
/// </summary>
public struct DiceSet : IEquatable<DiceSet>
{
    public int noOfDice;
    public DieType dieType;
    public int modifier;
    /// <summary>A label for editors; rolling and the text form ignore it.</summary>
    public string name;

    /// <summary>Bounds of what content may write: enough for any character, small enough that a roll stays quick and every sum fits.</summary>
    public const int MaxDice = 100, MaxModifier = 10000;

    /// <summary>Zero dice: rolls 0 and reads "none".</summary>
    public static readonly DiceSet NO_DICE = new(0, DieType.d2, 0);

    public DiceSet(int noOfDice) : this(noOfDice, DieType.d6, 0) { }

    /// <summary>
    /// Limits are checked when content is read, not here, so code that builds dice directly must
    /// keep to them itself.
    /// </summary>
    public DiceSet(int noOfDice, DieType dieType, int modifier)
    {
        this.noOfDice = noOfDice;
        this.dieType = dieType;
        this.modifier = modifier;
        name = "";
    }

    /// <summary>
    /// The lowest roll has every die at 1. For 2d6+2 the minimum is 2 + 2 = 4, the maximum 2 * 6 +
    /// 2 = 14 and the mean 2 + 2 * 7 * 0.5 = 9.
    /// </summary>
    public readonly int MinResult => noOfDice + modifier;
    public readonly int MaxResult => noOfDice * (int)dieType + modifier;
    public readonly float MeanResult => modifier + noOfDice * ((int)dieType + 1) * 0.5f;

    public readonly int Roll(GameRandom random) => RollDice(dieType, noOfDice, random) + modifier;

    /// <summary>
    /// Both ends are included, so a d1 can only give 1; constants rely on that.
    /// </summary>
    public static int RollDie(DieType type, GameRandom random) => random.RangeInclusive(1, (int)type);

    public static int RollADie(DieType type, GameRandom random) => RollDie(type, random);

    public static int RollDice(DieType type, int number, GameRandom random)
    {
        // Each die is drawn separately, so sums of several dice cluster around the mean. With zero
        // dice the loop is skipped and Roll returns just the modifier.
        int sum = 0;
        for (int i = 0; i < number; i++) sum += RollDie(type, random);
        return sum;
    }

    public static int RollD20(GameRandom random) => RollDie(DieType.d20, random);

    /// <summary>
    /// A roll-under test: 12 succeeds on 1 to 12, 20 or more always succeeds, and 0 or less never
    /// does.
    /// </summary>
    public static bool RollD20LowerOrEqual(int valueToCompare, GameRandom random) => RollD20(random) <= valueToCompare;

    public static int RollD100(GameRandom random) => RollDie(DieType.d100, random);

    public override readonly string ToString()
    {
        // Adds back the 1 that the d1 contributes, so the constant 5, stored as 1d1 with modifier
        // 4, prints as "5".
        if (noOfDice == 1 && dieType == DieType.d1) return (modifier + 1).ToString(CultureInfo.InvariantCulture);
        string text = noOfDice < 1 ? "none" : noOfDice.ToString(CultureInfo.InvariantCulture) + dieType;
        // A negative modifier comes out as "2d6+-2", a form TryParse accepts, so the text can be
        // read back.
        if (modifier != 0) text += "+" + modifier.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>
    /// Reads the text form: "3d6", "3d6+2", "2d6-2" or "2d6+-2", "d20" (one die), "none", "none+3",
    /// and a plain whole number (a constant, stored as one d1). Spaces are ignored.
    /// </summary>
    public static DiceSet Parse(string text)
    {
        if (TryParse(text, out var dice, out var error)) return dice;
        throw new FormatException(error);
    }

    public static bool TryParse(string? text, out DiceSet dice) => TryParse(text, out dice, out _);

    public static bool TryParse(string? text, out DiceSet dice, out string error)
    {
        // Set before any check, so every failure leaves the caller with NO_DICE.
        dice = NO_DICE;
        error = "";
        var s = (text ?? "").Replace(" ", "", StringComparison.Ordinal).Trim();
        if (s.Length == 0) { error = "expected dice like \"3d6+2\", found an empty text"; return false; }
        string bad = $"expected dice like \"3d6+2\", \"2d6-1\", \"none\" or a whole number, found \"{text}\"";

        // a constant is one d1 with the rest in the modifier, as the text form writes it
        if (TryInt(s, out int constant))
        {
            // Widened to long because Math.Abs throws for the smallest int, which TryInt accepts.
            if (Math.Abs((long)constant) > MaxModifier) { error = $"{constant} is out of range: constants run from -{MaxModifier} to {MaxModifier}"; return false; }
            // The stored modifier is one below the constant: 0 gives -1, and -10000 gives -10001,
            // one past MaxModifier.
            dice = new DiceSet(1, DieType.d1, constant - 1);
            return true;
        }

        string head = s;
        int mod = 0;
        int split = FindModifierStart(s);
        if (split >= 0)
        {
            head = s[..split];
            string tail = s[split..];
            // Dropping the plus turns "+-2" into "-2", which TryInt can read; a tail like "-2"
            // keeps its sign.
            if (tail.StartsWith("+", StringComparison.Ordinal)) tail = tail[1..];
            if (!TryInt(tail, out mod)) { error = bad; return false; }
            if (Math.Abs((long)mod) > MaxModifier) { error = $"the modifier {mod} is out of range: modifiers run from -{MaxModifier} to {MaxModifier}"; return false; }
        }

        // Tested before the search for a d, which "none" lacks. Using d2 makes a plain "none"
        // equal to NO_DICE.
        if (head.Equals("none", StringComparison.OrdinalIgnoreCase)) { dice = new DiceSet(0, DieType.d2, mod); return true; }

        int d = head.IndexOfAny(new[] { 'd', 'D' });
        if (d < 0) { error = bad; return false; }
        // Stays 1 when nothing precedes the d, as in "d20".
        int count = 1;
        if (d > 0 && (!TryInt(head[..d], out count) || count < 0))
        {
            // Picks the message: a leading minus means a negative count, and digits too long for
            // an int still mean too many dice; anything else is malformed.
            error = head[0] == '-' ? "the number of dice cannot be negative"
                : long.TryParse(head[..d], NumberStyles.None, CultureInfo.InvariantCulture, out _) || head[..d].All(char.IsAsciiDigit) ? $"at most {MaxDice} dice can be rolled, not {head[..d]}" : bad;
            return false;
        }
        if (count > MaxDice) { error = $"at most {MaxDice} dice can be rolled, not {count}"; return false; }
        if (!TryInt(head[(d + 1)..], out int faces) || faces <= 0) { error = bad; return false; }
        // A cast to the enum accepts any int, so "2d7" has to be caught here.
        if (!Enum.IsDefined(typeof(DieType), faces))
        {
            error = $"no die with {faces} faces (dice are d1, d2, d3, d4, d6, d8, d10, d12, d20, d100)";
            return false;
        }
        dice = new DiceSet(count, (DieType)faces, mod);
        return true;
    }

    // the modifier starts at the first + or - after the die part ("2d6+-2" and "2d6-2" both mean -2)
    private static int FindModifierStart(string s)
    {
        // Starts at 1 so that a leading sign stays with the dice count: "-2d6+1" splits at the
        // plus, and the head "-2d6" then gets the negative count message.
        for (int i = 1; i < s.Length; i++)
            if (s[i] == '+' || (s[i] == '-' && s[i - 1] != '+')) return i;
        return -1;
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads dice from content: "3d6+2", a whole number, or {"noOfDice", "dieType", "modifier", "name"}.</summary>
    public static DiceSet FromJson(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Parse(e.GetString()!);
            case JsonValueKind.Number:
                if (!e.TryGetInt32(out int c)) throw new FormatException("a constant die value must be a whole number");
                if (Math.Abs((long)c) > MaxModifier) throw new FormatException($"{c} is out of range: constants run from -{MaxModifier} to {MaxModifier}");
                return new DiceSet(1, DieType.d1, c - 1);
            case JsonValueKind.Object:
                // Fields left out keep these values: {"noOfDice":2} reads as 2d6, while an object
                // without noOfDice rolls no dice.
                var dice = new DiceSet(0, DieType.d6, 0);
                foreach (var p in e.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        // A number out of range fails its guard and falls to the default case,
                        // which reports it like an unknown field. Names must match in case, and a
                        // repeated field overwrites the earlier one.
                        case "noOfDice" when p.Value.TryGetInt32(out int n) && n >= 0 && n <= MaxDice: dice.noOfDice = n; break;
                        case "modifier" when p.Value.TryGetInt32(out int m) && Math.Abs((long)m) <= MaxModifier: dice.modifier = m; break;
                        case "name" when p.Value.ValueKind == JsonValueKind.String: dice.name = p.Value.GetString()!; break;
                        case "dieType":
                            dice.dieType = ReadDieType(p.Value);
                            break;
                        default:
                            throw new FormatException($"dice field \"{p.Name}\" is unknown or has a bad value");
                    }
                }
                return dice;
            default:
                throw new FormatException("expected dice like \"3d6+2\"");
        }
    }

    private static DieType ReadDieType(JsonElement v)
    {
        // TryParse also takes numeric text, even for undefined values, so IsDefined is needed: "6"
        // gives d6 but "7" is refused. Case matters here, so "D6" is refused too, unlike in the
        // text form.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<DieType>(v.GetString(), false, out var t) && Enum.IsDefined(t)) return t;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int f) && Enum.IsDefined(typeof(DieType), f)) return (DieType)f;
        throw new FormatException("dieType must be one of d1, d2, d3, d4, d6, d8, d10, d12, d20, d100");
    }

    /// <summary>
    /// The label is left out here and in the hash code, which must use the same fields. The die
    /// type counts even with zero dice, so 0d2 and 0d6 differ although both print "none".
    /// </summary>
    public readonly bool Equals(DiceSet other) => noOfDice == other.noOfDice && dieType == other.dieType && modifier == other.modifier;
    public override readonly bool Equals(object? obj) => obj is DiceSet d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(noOfDice, dieType, modifier);
    public static bool operator ==(DiceSet a, DiceSet b) => a.Equals(b);
    public static bool operator !=(DiceSet a, DiceSet b) => !a.Equals(b);
}
