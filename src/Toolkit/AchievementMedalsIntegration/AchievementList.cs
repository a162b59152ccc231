namespace FenwoldTools.AchievementMedalsIntegration;

/// <summary>A chain of achievements shown together (10, 100 and 1000 kills), each with its medal.</summary>
public sealed class AchievementList
{
    public const string Prefix = "AchievementChain - ";

    /// <summary>A label for designers.</summary>
    public string Name = "";
    public List<AchievementViewModel> AchievementChain = new();

    /// <summary>Names the chain after its first achievement, without the number its name ends in.</summary>
    public void SetName()
    {
        var first = AchievementChain.FirstOrDefault(e => e?.Achievement is not null)?.Achievement;
        if (first is null) return;
        Name = Prefix + first.Name.TrimEnd("0123456789".ToCharArray()).TrimEnd();
    }
}
