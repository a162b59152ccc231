using Trenchline.Engine;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The red light on a planted charge: it blinks slowly when the fuse is lit and faster as the charge's timer
/// runs down, so the player can tell how long is left. Only a look; the timer is the charge's own.
/// </summary>
public sealed class ChargeFuseLight : Component
{
    /// <summary>Seconds between switches when the fuse is lit, and just before it goes off.</summary>
    public float _slowInterval = 0.6f, _fastInterval = 0.1f;
    [NotCopied] private MineBehaviour? __charge;
    [NotCopied] private ShapeRenderer? __light;
    [NotCopied] private float _fuse = -1f;
    [NotCopied] private float _sinceSwitch;

    private MineBehaviour? Charge => __charge ??= GetComponentInParent<MineBehaviour>();
    private ShapeRenderer? Light => __light ??= GetComponent<ShapeRenderer>();

    /// <summary>The time between switches now: from slow at the lit fuse to fast at its end.</summary>
    public float Interval
    {
        get
        {
            var charge = Charge;
            if (charge == null || _fuse <= 0f) return _slowInterval;
            float left = Math.Clamp(charge._timeToDetonation / _fuse, 0f, 1f);
            return _fastInterval + (_slowInterval - _fastInterval) * left;
        }
    }

    protected override void OnStart()
    {
        if (Charge is { } charge) _fuse = charge._timeToDetonation;
    }

    protected override void OnUpdate()
    {
        var light = Light;
        if (light == null) return;
        _sinceSwitch += Time.DeltaTime;
        if (_sinceSwitch < Interval) return;
        _sinceSwitch = 0f;
        light.Visible = !light.Visible;
    }
}
