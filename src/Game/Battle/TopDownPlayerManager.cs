using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

public enum Controls
{
    PlayerControlled = 0,
    AiControlled = 1,
}

/// <summary>
/// One side of a battle: creates its soldiers and vehicles, keeps the living ones in order of
/// registration, counts soldiers per role, tells listeners about creations, deaths and removals, and
/// answers the spatial questions of the AI and the orders. Its object is the parent of the side's units.
/// </summary>
public sealed class TopDownPlayerManager : Component
{
    public Controls _controls = Controls.AiControlled;
    public Vector3 spawnPoint;
    public Vector3 firstTargetPosition;
    public SceneObject? _characterTemplate;
    public Nationality? nationality;
    public TopDownPlayerManager[] enemyTeams = Array.Empty<TopDownPlayerManager>();

    [NotCopied] public readonly List<TopDownActor> Teammates = new();
    [NotCopied] public readonly Callbacks<SceneObject> OnActorCreated = new();
    [NotCopied] public readonly Callbacks<SceneObject> OnActorDestroyed = new();
    [NotCopied] public readonly Callbacks<TopDownActor, DamageType?> OnTeammateDeath = new();
    [NotCopied] public readonly Callbacks OnTeammateWasRemoved = new();
    // insertion-ordered, so ties go to the soldier met first
    [NotCopied] private readonly List<(SceneObject Unit, TopDownCharacterDataBehaviour Sheet)> _teammatesData = new();
    [NotCopied] private readonly Dictionary<SoldierRole, int> _soldierRolesCount = new();
    [NotCopied] private readonly Dictionary<TopDownActor, Action<TakeDamageBehaviour, DamageType?>> _deathCallbacks = new();
    // the teammates by where they stand, for the "anyone within reach" question every enemy asks every step
    [NotCopied] private readonly GroundGrid<TopDownActor> _byGround = new();

    public Controls Controls1 => _controls;

    /// <summary>The game's catalogue, for the side's nation lookups.</summary>
    private TopDownEncyclopedia? Encyclopedia => TopDownEncyclopedia.TryGet(World.Context, out var c) ? c : null;

    /// <summary>Creates and registers one soldier of the role, with its starting weapon and equipment.</summary>
    /// <summary>The battle's camp and achievement bonuses, for new player soldiers; none without one.</summary>
    public PlayerDataInterpreter? playerDataInterpreter;

    /// <summary>
    /// Gives a new player soldier the camp's bonuses: experience for the shooting range (shown), then each
    /// attribute's bonus for his role. Nothing without an interpreter.
    /// </summary>
    public void ApplyBonuses(TopDownCharacterDataBehaviour sheet)
    {
        var interpreter = playerDataInterpreter;
        if (interpreter == null) return;
        if (interpreter.CharacterXpBonus > 0) sheet.GiveXp(interpreter.CharacterXpBonus, true);
        var instance = sheet.CharacterData?.characterInstance;
        if (instance is null || sheet.SoldierRole is not { } role) return;
        foreach (var attribute in instance.Attributes)
        {
            if (attribute.AttributeDefinition is not { } stat) continue;
            int bonus = interpreter.GetStatBonus(stat, role);
            if (bonus != 0) sheet.IncreaseStat(stat, bonus);
        }
    }

    public SceneObject? Spawn(SoldierRole role)
    {
        if (!Exists(_characterTemplate))
        {
            Log.Error(Name + " has no soldier template");
            return null;
        }
        var obj = World.Instantiate(_characterTemplate, spawnPoint, Transform.Rotation);
        var sheet = obj.GetComponent<TopDownCharacterDataBehaviour>();
        if (sheet != null)
        {
            var instance = new CharacterInstance(role, nationality!, Random);
            instance.Name = nationality?.SurNames?.GetRandomName(Random) is { Length: > 0 } n ? n : "Smith";
            sheet.CharacterData = new CharacterData { characterInstance = instance, level = 1 };
            obj.Name = role.Name + " " + instance.Name;
            sheet.Setup();
        }
        obj.Transform.Position = spawnPoint;
        RegisterSoldier(obj.GetComponent<TopDownActor>()!);
        // the role's starting weapon for the nation, then its equipment in order, through the inventory
        var inventory = obj.GetComponent<InventoryBehaviour>() ?? obj.AddComponent<InventoryBehaviour>();
        var weapon = role.GetStartingWeapon(nationality);
        if (weapon is not null) inventory.Equip(weapon);
        foreach (var item in role.StartingEquipment)
        {
            if (item is WeaponDefinition w) inventory.Equip(w);
            else inventory.Equip(item);
        }
        OnActorCreated.Invoke(obj);
        return obj;
    }

    /// <summary>Creates and registers one vehicle of the definition from the template.</summary>
    public SceneObject SpawnVehicle(SceneObject template, VehicleDefinition definition)
    {
        var obj = World.Instantiate(template, spawnPoint, Transform.Rotation);
        obj.Name = template.Name;
        obj.GetComponent<TopDownVehicleDataBehaviour>()?.Setup(definition);
        obj.Transform.Position = spawnPoint;
        RegisterActor(obj.GetComponent<TopDownActor>()!);
        OnActorCreated.Invoke(obj);
        return obj;
    }

    public void RegisterActor(TopDownActor unit)
    {
        unit.Transform.SetParent(Transform, keepWorld: true);
        unit.team = this;
        if (_controls == Controls.AiControlled && unit.DrawArrow != null) unit.DrawArrow.SceneObject.SetActive(false);
        var health = unit.Health;
        if (health != null)
        {
            Action<TakeDamageBehaviour, DamageType?> cb = (h, kind) => TeammateKilledCallback(unit, kind);
            health.takeDamageEvents.OnDeath.Add(cb);
            _deathCallbacks[unit] = cb;
        }
        Teammates.Add(unit);
        _byGround.Add(unit, unit.Transform);
    }

    public void RegisterSoldier(TopDownActor unit)
    {
        RegisterActor(unit);
        var sheet = unit.GetComponent<TopDownCharacterDataBehaviour>();
        if (sheet == null) return;
        _teammatesData.Add((unit.SceneObject, sheet));
        if (sheet.Role is { } role) _soldierRolesCount[role] = GetNumSoldiersOfType(role) + 1;
    }

    /// <summary>Registers a loaded soldier when its nation is this side's.</summary>
    public void HandleCharacterWasLoaded(TopDownActor unit)
    {
        var sheet = unit.GetComponent<TopDownCharacterDataBehaviour>();
        if (sheet != null && sheet.Nationality == nationality) RegisterSoldier(unit);
    }

    private void TeammateKilledCallback(TopDownActor unit, DamageType? damageType)
    {
        if (!Teammates.Contains(unit)) return;
        OnTeammateDeath.Invoke(unit, damageType);
        RemoveTeammate(unit);
    }

    public void HandleTeammateRetreated(TopDownActor unit) => RemoveTeammate(unit);
    public void HandleTeammateReachedTargetZone(TopDownActor unit) => RemoveTeammate(unit);

    /// <summary>Removes a unit once: a second removal, or a death after leaving, changes nothing.</summary>
    public void RemoveTeammate(TopDownActor unit)
    {
        int index = Teammates.IndexOf(unit);
        if (index < 0) return;
        if (_deathCallbacks.Remove(unit, out var cb)) unit.Health?.takeDamageEvents.OnDeath.Remove(cb);
        OnActorDestroyed.Invoke(unit.SceneObject);
        int sheet = -1;
        for (int i = 0; i < _teammatesData.Count; i++) if (_teammatesData[i].Unit == (object)unit.SceneObject) { sheet = i; break; }
        if (sheet >= 0) RemoveSoldier(_teammatesData[sheet].Sheet);
        Teammates.RemoveAt(Teammates.IndexOf(unit));
        if (!Teammates.Contains(unit)) _byGround.Remove(unit);
        OnTeammateWasRemoved.Invoke();
    }

    public void RemoveSoldier(TopDownCharacterDataBehaviour sheet)
    {
        // a loop, not a predicate: the predicate captured the sheet, an object for every fallen soldier
        int i = 0;
        while (i < _teammatesData.Count && !ReferenceEquals(_teammatesData[i].Sheet, sheet)) i++;
        if (i == _teammatesData.Count) return;
        _teammatesData.RemoveAt(i);
        if (sheet.Role is { } role && _soldierRolesCount.TryGetValue(role, out int n)) _soldierRolesCount[role] = n - 1;
    }

    // ---- queries: straight-line distances, strictly nearer replaces, first met wins ties ----

    public TopDownActor? GetClosestTeammember(Vector3 position, SoldierRole? role = null)
    {
        TopDownActor? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var unit in Teammates)
        {
            if (unit == null) continue;
            if (role is not null)
            {
                var sheet = unit.GetComponent<TopDownCharacterDataBehaviour>();
                if (sheet != null && sheet.Role != role) continue;
            }
            float d = Vector3.Distance(position, unit.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = unit; }
        }
        return best;
    }

    public TopDownActor? GetClosestEnemy(Vector3 position)
    {
        TopDownActor? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var team in enemyTeams)
        {
            if (team == null) continue;
            var c = team.GetClosestTeammember(position);
            if (c == null) continue;
            float d = Vector3.Distance(position, c.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>The nearest enemy the acting ability can see, alive, and not fighting hand to hand unless asked.</summary>
    public TopDownActor? GetClosestVisibleEnemy(ActionBehaviour? actor, bool includeEnemyInCqb)
    {
        if (actor == null) return null;
        var from = actor.Transform.Position;
        TopDownActor? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var team in enemyTeams)
        {
            if (team == null) continue;
            var units = team.Teammates;
            for (int i = 0; i < units.Count; i++)
            {
                // the distance first: it rules out most units before the costlier checks, which ask nothing of it
                var unit = units[i];
                if (unit == null) continue;
                float d = Vector3.Distance(from, unit.Transform.Position);
                if (d >= bestDistance) continue;
                if (!unit.IsAlive) continue;
                if (!includeEnemyInCqb && unit.IsInCloseCombat) continue;
                if (!actor.CanSeeTarget(unit.SceneObject)) continue;
                bestDistance = d;
                best = unit;
            }
        }
        return best;
    }

    /// <summary>Whether any living enemy stands within <paramref name="range"/> of the point on the ground plane (no sight checks).</summary>
    public bool AnyEnemyWithinGroundRange(Vector3 position, float range)
    {
        var alive = new LivingUnit();
        foreach (var side in enemyTeams)
        {
            if (side == null) continue;
            if (side._byGround.AnyWithin(position, range, ref alive)) return true;
        }
        return false;
    }

    private struct LivingUnit : IGroundGridTest<TopDownActor>
    {
        public readonly bool Accepts(TopDownActor unit) => unit != null && unit.IsAlive;
    }

    public TakeDamageBehaviour? GetMostBadlyHurtSoldier(Vector3 position, float range)
    {
        TakeDamageBehaviour? best = null;
        float bestRatio = float.PositiveInfinity;
        foreach (var unit in Teammates)
        {
            if (unit == null || unit.ActorType != ActorType.Soldier) continue;
            if (Vector3.Distance(position, unit.Transform.Position) >= range) continue;
            var h = unit.Health;
            if (h == null || !h.IsWounded) continue;
            if (h.HealthRatio < bestRatio) { bestRatio = h.HealthRatio; best = h; }
        }
        return best;
    }

    public MoraleBehaviour? GetMostScared(Vector3 position, float range)
    {
        MoraleBehaviour? best = null;
        float bestRatio = 1f;
        foreach (var unit in Teammates)
        {
            if (unit == null || Vector3.Distance(position, unit.Transform.Position) >= range) continue;
            var m = unit.Morale;
            if (m == null) continue;
            float ratio = m.MoraleRatio;
            if (ratio < bestRatio) { bestRatio = ratio; best = m; }
        }
        return best;
    }

    public int GetNumberOfAliveTeammates() => Teammates.Count(u => u != null && u.IsAlive);

    public int GetNumSoldiersOfType(SoldierRole role) => _soldierRolesCount.TryGetValue(role, out int n) ? n : 0;

    public bool HasSoldierWithSkill(SkillDefinition skill) =>
        _teammatesData.Any(t => t.Sheet != null && t.Sheet.CharacterData.characterInstance.GetSkillInstance(skill) is not null);

    public TopDownCharacterDataBehaviour? GetHighestRanked(SoldierRole? role = null)
    {
        TopDownCharacterDataBehaviour? best = null;
        int bestXp = int.MinValue;
        foreach (var (_, sheet) in _teammatesData)
        {
            if (sheet == null) continue;
            if (role is not null && sheet.Role != role) continue;
            int xp = sheet.Record?.xp ?? 0;
            if (best == null || xp > bestXp) { best = sheet; bestXp = xp; }
        }
        return best;
    }

    public void ConcentrateFireOrder(SceneObject target)
    {
        Log.Info($"Concentrate fire on {target.Name}");
        foreach (var unit in Teammates.ToArray()) if (unit != null) unit.OrderFireAtTarget(target);
    }
}
