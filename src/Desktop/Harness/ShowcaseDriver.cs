/*
 * Animates the objects that ShowcaseScene builds, finding them by name, so those names must stay
 * the same in both places. The meter, the cool-down and the aim sector follow the clock and are
 * skipped when absent; explosions and tracers run on two countdowns.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop.Harness;

/// <summary>Moves the showcase's meters and fires explosions and tracers on a rhythm.</summary>
public sealed class ShowcaseDriver : Component
{
    private float _nextBoom = 1.75f, _nextTracer = 0.1f;

    protected override void OnUpdate()
    {
        float t = (float)Time.Time;
        if (World.Find("Meter")?.GetComponent<UIImage>() is { } meter)
        {
            // Swings between 0.52 and 0.92, which the text beside it shows as 52% to 92%.
            meter.FillAmount = 0.72f + 0.2f * MathF.Sin(t * 0.7f);
            if (World.Find("Meter value")?.GetComponent<UIText>() is { } v) v.Text = MathX.RoundToInt(meter.FillAmount * 100) + "%";
        }
        // Runs from 1 down towards 0 in about 6.7 seconds and starts again; at t = 2 it is 0.7.
        if (World.Find("Cool-down")?.GetComponent<UIImage>() is { } cd) cd.FillAmount = 1f - (t * 0.15f % 1f);
        if (World.Find("Figure Aim")?.GetComponent<CircleSector>() is { } aim) aim.Amount = 0.35f + 0.3f * (1 + MathF.Sin(t * 1.3f)) * 0.5f;

        _nextBoom -= Time.DeltaTime;
        if (_nextBoom <= 0f)
        {
            _nextBoom = 2.2f;
            var p = new Vector3(1f + Random.Range(-1.5f, 1.5f), 0, 15f + Random.Range(-1f, 1f));
            EffectPool.Instance(World).Play(Effects.Of(World, "effect.explosion.large"), p);
            EffectPool.Instance(World).Play(Effects.Of(World, "effect.debris"), p);
            EffectPool.Instance(World).Play(Effects.Of(World, "effect.dust"), p, scale: 1.6f);
        }
        _nextTracer -= Time.DeltaTime;
        if (_nextTracer <= 0f)
        {
            _nextTracer = 0.12f;
            // Needs "Figure Shoot" in the world, and the blood effect below needs "Figure Dead".
            // The offset is along the world's axes and does not turn with the figure.
            var from = World.Find("Figure Shoot")!.Transform.Position + new Vector3(0.2f, 1.3f, 0.3f);
            EffectsSystem.Instance(World).Tracer(from, new Vector3(2f + Random.Range(-3f, 3f), 0.5f, 22f));
            EffectPool.Instance(World).Play(Effects.Of(World, "effect.muzzle_flash"), from + new Vector3(0, 0, 0.6f), Vector3.UnitZ);
            if (Random.Chance(0.3f)) EffectPool.Instance(World).Play(Effects.Of(World, "effect.blood"), World.Find("Figure Dead")!.Transform.Position + new Vector3(0, 0.4f, 0), Vector3.UnitY);
        }
    }
}
