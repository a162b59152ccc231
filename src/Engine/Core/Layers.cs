namespace Trenchline.Engine;

/// <summary>The 32 named layers of a game and masks over them.</summary>
public sealed class LayerSet
{
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];

    public LayerSet()
    {
        _names[0] = "Default";
        _names[2] = "IgnoreRaycast";
    }

    public void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        _names[layer] = name;
    }

    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    public const int AllLayers = ~0;
}

/// <summary>
/// A set of layers. Content writes it as layer names (one name or a list); code uses it as the int bit mask
/// the physics queries take.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask All = new(LayerSet.AllLayers);

    public bool Contains(int layer) => (uint)layer < LayerSet.Count && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public override string ToString() => $"0x{Value:X8}";
}
