using System.Text.Json.Serialization;

namespace QuarrendaleWebBackend.Application.Dtos;

/// <summary>A score entry of the global list: the submission's members first, then where and when it stands.</summary>
public sealed class ScoreDtoOutput : ScoreDtoInput
{
    [JsonPropertyOrder(5)] public Guid Id { get; set; }

    /// <summary>The user the score belongs to (for an anonymous submission, the user the service created).</summary>
    [JsonPropertyOrder(6)] public Guid UserId { get; set; }

    /// <summary>The entry's place in the global list, from 1.</summary>
    [JsonPropertyOrder(7)] public int ListPosition { get; set; }

    /// <summary>When the score was recorded (UTC).</summary>
    [JsonPropertyOrder(8)] public DateTime Time { get; set; }
}
