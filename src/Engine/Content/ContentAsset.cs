namespace Trenchline.Engine.Content;

/// <summary>
/// Design-time data read from content/. Every asset has a kind (the type it is read as) and a name,
/// its identifier. Assets are shared by every template and object that refers to them.
/// </summary>
[SharedData]
public abstract class ContentAsset
{
    /// <summary>The asset name: its identifier among the assets of its kind.</summary>
    public string Name { get; set; } = "";

    /// <summary>The file the asset was read from, relative to the content folder.</summary>
    public string SourceFile { get; internal set; } = "";

    public string Kind { get; internal set; } = "";

    /// <summary>0 for the base content, 1 and on for the packs read after it, in order.</summary>
    public int Layer { get; internal set; }

    /// <summary>Checks invariants after every reference is resolved; report problems through <paramref name="report"/>.</summary>
    public virtual void Validate(ContentReport report) { }

    public override string ToString() => Name;
}

/// <summary>One problem in the content, naming the file, the asset and the field.</summary>
public sealed record ContentProblem(string File, string? Asset, string? Field, string Message)
{
    /// <summary>"file: asset: field "F": message"; the field is left out when the message already quotes it.</summary>
    public override string ToString()
    {
        var where = File;
        if (!string.IsNullOrEmpty(Asset)) where += $": {Asset}";
        if (!string.IsNullOrEmpty(Field) && !Message.Contains($"\"{Field}\"", StringComparison.Ordinal)) where += $": field \"{Field}\"";
        return $"{where}: {Message}";
    }
}

/// <summary>Where an asset's validation writes its problems.</summary>
public sealed class ContentReport
{
    private readonly List<ContentProblem> _problems;
    internal ContentReport(List<ContentProblem> problems, ContentDatabase database, ContentAsset? asset)
    {
        _problems = problems;
        Database = database;
        Asset = asset;
    }

    public ContentDatabase Database { get; }
    public ContentAsset? Asset { get; }

    /// <summary>A problem that belongs to another file or asset than the one being checked.</summary>
    public void Add(ContentProblem problem) => _problems.Add(problem);

    public void Problem(string field, string message) =>
        _problems.Add(new ContentProblem(Asset?.SourceFile ?? "", Asset?.Name, field, message));

    /// <summary>Reports when the condition does not hold; returns the condition.</summary>
    public bool Check(bool condition, string field, string message)
    {
        if (!condition) Problem(field, message);
        return condition;
    }
}

/// <summary>Gives a field or property the name content writes it under, when that is not its declared name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentNameAttribute : Attribute
{
    public ContentNameAttribute(string name) => Name = name;
    public string Name { get; }
}

/// <summary>The values content may give a number field; anything outside is refused at load, naming the field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max) { Min = min; Max = max; }
    public double Min { get; }
    public double Max { get; }

    public bool Allows(double value) => value >= Min && value <= Max;

    public string Describe() => $"must be from {Show(Min)} to {Show(Max)}";

    private static string Show(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
