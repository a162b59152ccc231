using System.Text.Json.Serialization;

namespace QuarrendaleWebBackend.Application.Dtos;

/// <summary>A player on the score service.</summary>
public sealed class UserDto
{
    [JsonPropertyOrder(0)] public Guid Id { get; set; }

    /// <summary>The linked social-network account, or empty (always empty in listings).</summary>
    [JsonPropertyOrder(1)] public string FacebookId { get; set; } = "";

    [JsonPropertyOrder(2)] public string Rank { get; set; } = "";

    [JsonPropertyOrder(3)] public string DisplayName { get; set; } = "";
}
