namespace FenwoldDevelopment.TopDownGame.HighScores;

/// <summary>A picture for a group of platform codes.</summary>
public sealed class PlatformIcon
{
    public string Name = "";
    /// <summary>An icon of the generated icon set.</summary>
    public string Icon = "";
    public List<int> Platforms = new();
}

/// <summary>The pictures score rows show for platforms; a platform without one shows its name.</summary>
public sealed class PlatformIcons
{
    public List<PlatformIcon> Icons = new();

    /// <summary>The first icon whose platforms hold the code, or null.</summary>
    public PlatformIcon? GetIcon(int platform) => Icons.FirstOrDefault(i => i.Platforms.Contains(platform) && i.Icon.Length > 0);
}
