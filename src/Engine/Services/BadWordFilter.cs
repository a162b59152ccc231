using System.Text;

namespace Trenchline.Engine.Services;

/// <summary>One unwanted word found in a text.</summary>
public readonly record struct BadWordMatch(int Index, int Length, string Word);

/// <summary>
/// Finds words of a list in player texts (names): whole words only, ignoring case, and seeing through the
/// usual letter swaps (0 for o, 1 for i or l, 3 for e, 4 for a, 5 and $ for s, @ for a). Found words can be
/// masked with asterisks or wrapped in markers. The list lives in content/badwords.txt, one word a line.
/// </summary>
public sealed class BadWordFilter
{
    public const string DefaultFileName = "badwords.txt";

    private readonly Dictionary<int, List<string>> _byLength = new();

    public BadWordFilter(IEnumerable<string> words)
    {
        foreach (var raw in words)
        {
            var w = raw.Trim().ToLowerInvariant();
            if (w.Length == 0 || w.StartsWith('#') || w.Any(c => !char.IsLetter(c))) continue;
            if (!_byLength.TryGetValue(w.Length, out var list)) _byLength[w.Length] = list = new List<string>();
            if (!list.Contains(w)) list.Add(w);
        }
    }

    public int WordCount => _byLength.Values.Sum(l => l.Count);

    /// <summary>Reads the list: one word a line; blank lines and lines starting with # are skipped.</summary>
    public static BadWordFilter Load(string path) => new(File.ReadAllLines(path));

    /// <summary>The list in a content folder; an empty filter (with a warning) when the file is missing.</summary>
    public static BadWordFilter FromContent(string contentDirectory, Log? log = null)
    {
        var path = Path.Combine(contentDirectory, DefaultFileName);
        if (File.Exists(path)) return Load(path);
        log?.Warning($"bad-word filter: {path} not found; no words are filtered");
        return new BadWordFilter(Array.Empty<string>());
    }

    /// <summary>Every unwanted word of the text, in order.</summary>
    public IReadOnlyList<BadWordMatch> FindAll(string? text)
    {
        var found = new List<BadWordMatch>();
        if (string.IsNullOrEmpty(text)) return found;
        int i = 0;
        while (i < text.Length)
        {
            if (!IsWordChar(text[i])) { i++; continue; }
            int start = i;
            while (i < text.Length && IsWordChar(text[i])) i++;
            if (Match(text, start, i - start) is { } word) found.Add(new BadWordMatch(start, i - start, word));
        }
        return found;
    }

    public bool ContainsBadWords(string? text) => FindAll(text).Count > 0;

    /// <summary>The text with every letter of each unwanted word replaced by <paramref name="mask"/>.</summary>
    public string Mask(string? text, char mask = '*')
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var chars = text.ToCharArray();
        foreach (var m in FindAll(text))
            for (int k = m.Index; k < m.Index + m.Length; k++) chars[k] = mask;
        return new string(chars);
    }

    /// <summary>The text with each unwanted word wrapped in <paramref name="before"/> and <paramref name="after"/>.</summary>
    public string Mark(string? text, string before, string after)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder();
        int at = 0;
        foreach (var m in FindAll(text))
        {
            sb.Append(text, at, m.Index - at).Append(before).Append(text, m.Index, m.Length).Append(after);
            at = m.Index + m.Length;
        }
        return sb.Append(text, at, text.Length - at).ToString();
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c is '@' or '$';

    private string? Match(string text, int start, int length)
    {
        if (!_byLength.TryGetValue(length, out var candidates)) return null;
        foreach (var word in candidates)
        {
            bool same = true;
            for (int k = 0; k < length && same; k++) same = Fits(text[start + k], word[k]);
            if (same) return word;
        }
        return null;
    }

    private static bool Fits(char typed, char letter)
    {
        char c = char.ToLowerInvariant(typed);
        if (c == letter) return true;
        return c switch
        {
            '0' => letter == 'o',
            '1' => letter is 'i' or 'l',
            '3' => letter == 'e',
            '4' or '@' => letter == 'a',
            '5' or '$' => letter == 's',
            _ => false,
        };
    }
}
