using System.Collections;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// One barrage in flight: its marker shows where the shells will fall, each shell lands on its own time
/// and spot, with no one credited for what it kills, and the barrage goes with its last shell.
/// </summary>
public sealed class ArtilleryBarrage : Component
{
    public ExplosionDefinition? ExplosiveData;
    /// <summary>The marker over the target area.</summary>
    public SceneObject? _projector;
    public float _maxTime, _minTime;
    /// <summary>Shells still to land.</summary>
    public int NumRounds = 3;
    public float Spread = 5f;
    /// <summary>The incoming whistle (the barrage's own sound source when left empty) and how long before the impact it starts.</summary>
    public AudioSource? _whistle;
    public float WhistleLead = 1.3f;

    [NotCopied] private bool _fired;

    /// <summary>Where the shells have landed so far.</summary>
    [NotCopied] public readonly List<Vector3> Impacts = new();

    public void Setup(ArtilleryType arty)
    {
        ExplosiveData = arty.ExplosionData;
        NumRounds = Random.RangeInclusive(arty.MinRounds, arty.MaxRounds);
        Spread = arty.Spread;
        _minTime = arty.FlightTime;
        _maxTime = arty.FlightTime + 2f;
    }

    protected override void OnStart()
    {
        if (_fired) return;
        _fired = true;
        _whistle ??= GetComponent<AudioSource>();
        int rounds = NumRounds;
        if (rounds <= 0) { World.Destroy(SceneObject); return; }
        for (int i = 0; i < rounds; i++) StartRoutine(Shell(Random.Range(_minTime, _maxTime)));
    }

    private IEnumerator Shell(float flightTime)
    {
        float lead = MathF.Min(WhistleLead, flightTime);
        if (flightTime - lead > 0f) yield return new WaitSeconds(flightTime - lead);
        if (_whistle != null && _whistle.Clip is { } clip) _whistle.PlayOneShot(clip);
        if (lead > 0f) yield return new WaitSeconds(lead);
        // two separate angles: impacts fill a square-like patch round the aim point, not a disc
        float r = Random.Value, a = Random.Range(0f, MathF.PI * 2f), b = Random.Range(0f, MathF.PI * 2f);
        var impact = Transform.Position + Spread * r * new Vector3(MathF.Sin(a), 0f, MathF.Cos(b));
        impact = Ground.OnGround(World, impact);
        Impacts.Add(impact);
        ExplosiveData?.Detonate(World, impact, null);
        if (--NumRounds <= 0) World.Destroy(SceneObject);
    }
}
