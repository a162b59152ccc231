using Azure.Storage.Blobs;
using Azure.Storage.Blobs.Models;
using Azure.Storage.Sas;
using QuarrendaleWebBackend.Application;
using QuarrendaleWebBackend.Application.Dtos;

namespace Trenchline.Server.Blobs;

/// <summary>
/// Save blobs in a private container of a blob service (Azure Storage, or azurite for tests). The game talks to
/// the blob service directly with a token scoped to its own blob, for reading and writing, for ten minutes.
/// </summary>
internal sealed class AzureSaveSlotStore : ISaveSlotStore
{
    private readonly BlobContainerClient _container;
    private readonly TimeProvider _time;

    public AzureSaveSlotStore(string connectionString, string containerName, TimeProvider time)
    {
        _container = new BlobServiceClient(connectionString).GetBlobContainerClient(containerName);
        _time = time;
    }

    public string Description => $"blob service {_container.Uri.GetLeftPart(UriPartial.Path)} (private container {_container.Name})";

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await _container.CreateIfNotExistsAsync(PublicAccessType.None, cancellationToken: ct);
        if (!_container.CanGenerateSasUri)
            throw new InvalidOperationException("the blob service connection string holds no account key, so no access tokens can be issued");
    }

    public SaveGameDto GrantAccess(Guid userId)
    {
        var blob = _container.GetBlobClient(userId.ToString("D"));
        var now = _time.GetUtcNow();
        var sas = new BlobSasBuilder
        {
            BlobContainerName = _container.Name,
            BlobName = blob.Name,
            Resource = "b",
            StartsOn = now.AddMinutes(-2), // allow for a blob service clock a little behind ours
            ExpiresOn = now.Add(OnlineProtocol.SaveSlotAccessLifetime),
        };
        sas.SetPermissions(BlobSasPermissions.Read | BlobSasPermissions.Write);
        var full = blob.GenerateSasUri(sas);
        return new SaveGameDto { Uri = new UriBuilder(full) { Query = "" }.Uri, SasToken = full.Query };
    }
}
