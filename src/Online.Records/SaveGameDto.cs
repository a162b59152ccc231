using System.Text.Json.Serialization;

namespace QuarrendaleWebBackend.Application.Dtos;

/// <summary>Access to one player's save blob: its address and a short-lived token for reading and writing it.</summary>
public sealed class SaveGameDto
{
    /// <summary>A query string with its leading "?", appended to <see cref="Uri"/> unchanged.</summary>
    [JsonPropertyOrder(0)] public string? SasToken { get; set; }

    [JsonPropertyOrder(1)] public Uri? Uri { get; set; }

    // never shown in logs: the token grants access to the save
    public override string ToString() => $"save slot {Uri}";
}
