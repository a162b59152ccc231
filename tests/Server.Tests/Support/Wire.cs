using System.Text.Json;
using QuarrendaleWebBackend.Application;

namespace Trenchline.Server.Tests.Support;

/// <summary>Request bodies written by hand, for requests the game's client would never send.</summary>
public static class Wire
{
    public static string ScoreJson(int waves, string? name, string? signature, int rank = 0, int platform = 13) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["Waves"] = waves, ["Rank"] = rank, ["UserName"] = name, ["Platform"] = platform, ["Transmogrification"] = signature,
        });

    public static string ScoreJson(int waves, string? name = "Ann") => ScoreJson(waves, name, new ScoreSignature().Sign(waves));
}
