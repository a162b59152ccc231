namespace FenwoldDevelopment.TopDownGame;

/// <summary>The player's online profile as the saved progress keeps it.</summary>
public sealed class OnlineData
{
    public const string DefaultDisplayName = "Unknown Soldier";

    public string DisplayName = DefaultDisplayName;
    public string UserId = "";
    public string FacebookId = "";
    public bool DoAutoSubmitScores;
}
