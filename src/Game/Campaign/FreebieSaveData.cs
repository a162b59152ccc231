namespace FenwoldDevelopment.TopDownGame;

/// <summary>A stored count of free items of one item, by its identifier.</summary>
public sealed class FreebieSaveData
{
    public string Identifier = "";
    public int Count;

    public FreebieSaveData() { }
    public FreebieSaveData(string identifier, int count) { Identifier = identifier; Count = count; }
}
