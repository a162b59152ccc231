using FenwoldTools.Damage;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A tree on the field: when its health gives out (shells, grenades) it falls and leaves its stump.</summary>
public sealed class TreeBehaviour : Component
{
    /// <summary>What the tree leaves behind (a stump), kept hidden under it until then.</summary>
    public SceneObject? Leftovers;
    public TakeDamageBehaviour? _health;
    [NotCopied] private bool _felled;

    public bool IsFelled => _felled;

    protected override void OnStart()
    {
        _health ??= GetComponent<TakeDamageBehaviour>();
        if (_health == null) { Log.Warning(Name + " has no health to lose"); return; }
        _health.takeDamageEvents.OnDeath.Add((_, _) => HandleDeath());
    }

    private void HandleDeath()
    {
        if (_felled) return;
        _felled = true;
        if (Leftovers != null)
        {
            Leftovers.Transform.SetParent(Transform.Parent);
            Leftovers.SetActive(true);
        }
        if (World.Services.TryGet<WorksCounters>(out var counters)) counters.Trees++;
        World.Destroy(SceneObject);
    }
}
