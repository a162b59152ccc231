using System.Text.Json.Serialization;

namespace QuarrendaleWebBackend.Application.Dtos;

/// <summary>The body of a score submission.</summary>
public class ScoreDtoInput
{
    public const string DefaultUserName = "Unknown Soldier";

    /// <summary>The score: waves passed.</summary>
    [JsonPropertyOrder(0)] public int Waves { get; set; }

    /// <summary>The player's rank number (position in the player level table).</summary>
    [JsonPropertyOrder(1)] public int Rank { get; set; }

    [JsonPropertyOrder(2)] public string? UserName { get; set; } = DefaultUserName;

    /// <summary>The platform code of the client that sent it.</summary>
    [JsonPropertyOrder(3)] public int Platform { get; set; }

    /// <summary>The score signature.</summary>
    [JsonPropertyOrder(4)] public string? Transmogrification { get; set; }

    /// <summary>The text form used in logs and displays: rank, name, waves, " waves " (with the trailing blank).</summary>
    public override string ToString() => $"{Rank} {UserName} {Waves} waves ";
}
