using QuarrendaleWebBackend.Application.Dtos;

namespace Trenchline.Server.Blobs;

/// <summary>Where the save blobs live: hands out an address and a short-lived token for one user's blob.</summary>
internal interface ISaveSlotStore
{
    /// <summary>What the start-up lines may say about the store (never a key).</summary>
    string Description { get; }

    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>The address of the user's blob and a token that reads and writes only it, for a limited time.</summary>
    SaveGameDto GrantAccess(Guid userId);
}
