namespace Trenchline.Engine.Audio;

/// <summary>A sound: mono 16-bit PCM samples at a sample rate. Clips are shared, never changed after creation.</summary>
[SharedData]
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }
    public int Channels => 1;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>The clip as a WAV file image (RIFF, PCM 16-bit mono) for export or back ends that read files.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in Samples) w.Write(s);
        return bytes;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}

/// <summary>How loudness falls with distance from the listener.</summary>
public enum RollOffMode { Logarithmic, Linear, Custom }

/// <summary>A gain curve over distance: points (distance in metres, gain 0..1), linear between them, flat beyond.</summary>
[SharedData]
public sealed class RollOffCurve
{
    private readonly (float Distance, float Gain)[] _keys;

    public RollOffCurve(params (float Distance, float Gain)[] keys)
    {
        _keys = keys.OrderBy(k => k.Distance).ToArray();
    }

    public IReadOnlyList<(float Distance, float Gain)> Keys => _keys;

    public float Evaluate(float distance)
    {
        if (_keys.Length == 0) return 1f;
        if (distance <= _keys[0].Distance) return _keys[0].Gain;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (distance <= _keys[i].Distance)
            {
                var (d0, g0) = _keys[i - 1];
                var (d1, g1) = _keys[i];
                float t = d1 > d0 ? (distance - d0) / (d1 - d0) : 1f;
                return g0 + (g1 - g0) * t;
            }
        }
        return _keys[^1].Gain;
    }
}
