namespace FenwoldDevelopment.TopDownGame.CloudSaves;

/// <summary>What the cloud panel copies: the saved progress in its cloud form, and where the results are told.</summary>
public interface ISaveGame
{
    byte[] GetSaveData();

    /// <summary>Takes downloaded bytes; the progress is replaced only when they are a saved game.</summary>
    void SetSaveData(byte[] data);

    void ReportSaveResult(bool success);
}
