using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.Achievements;

/// <summary>
/// The game's achievements, one per game context: the shipped definitions by name, and the rules that keep
/// the player's stored progress in step with them. It matches the stored instances with the definitions after
/// a load (dropping removed ones, adding new ones), restarts per-battle progress, hands every counter's new
/// total to the instances and awards those whose conditions all hold. An awarded instance never changes again.
/// </summary>
public sealed class AchievementManager : IAchievementSystem
{
    private readonly Dictionary<string, AchievementDefinition> _achievementsSet = new(StringComparer.Ordinal);
    private readonly ContentDatabase _content;
    private readonly Log _log;
    private readonly Func<ILocalClock> _clock;

    public AchievementManager(ContentDatabase content, Log log, Func<ILocalClock> clock)
    {
        _content = content;
        _log = log;
        _clock = clock;
    }

    /// <summary>The context's manager; fails when the program start installed none.</summary>
    public static AchievementManager Instance(GameContext context) => context.Services.Get<AchievementManager>();

    /// <summary>Makes the context's manager over its content (set up at once) unless there is one already.</summary>
    public static AchievementManager Install(GameContext context)
    {
        if (context.Services.TryGet<AchievementManager>(out var existing)) return existing;
        var manager = new AchievementManager(context.Content, context.Log, () => context.Clock);
        manager.Setup();
        return context.Services.Install(manager);
    }

    /// <summary>The shipped achievements by name, in content order.</summary>
    public IReadOnlyDictionary<string, AchievementDefinition> Achievements => _achievementsSet;

    /// <summary>Every definition the game ships, under its name; a second one of a name is a mistake in the game.</summary>
    public void Setup()
    {
        _achievementsSet.Clear();
        foreach (var definition in _content.All<AchievementDefinition>())
        {
            if (!_achievementsSet.TryAdd(definition.Name, definition))
                throw new ArgumentException($"two achievements are called \"{definition.Name}\"");
        }
        _log.Info("Using " + _achievementsSet.Count + " achievements in this game");
    }

    /// <summary>
    /// After a load: drops stored instances whose achievement is no longer shipped (and later copies of one
    /// already kept, which would otherwise be awarded twice), then adds an instance for every shipped
    /// achievement the record lacks, in the shipped order.
    /// </summary>
    public void UpdateAchievements(IAchievementStorageContainer data)
    {
        var stored = data.Achievements ?? new List<AchievementInstance>();
        var kept = new List<AchievementInstance>(stored.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int removed = 0;
        foreach (var instance in stored)
        {
            if (instance is null) continue;
            if (ResolveDefinition(instance) is null)
            {
                removed++;
                continue;
            }
            if (!seen.Add(instance.AchievementIdentifier))
            {
                _log.Warning(instance.AchievementIdentifier + " was stored twice; the later copy is dropped");
                continue;
            }
            ResolveConditions(instance);
            kept.Add(instance);
        }
        if (removed > 0) _log.Info("removed " + removed + " achievements from save data that had been removed from the game");
        foreach (var (name, definition) in _achievementsSet)
        {
            if (seen.Contains(name)) continue;
            var instance = new AchievementInstance(definition);
            ResolveConditions(instance);
            kept.Add(instance);
            _log.Info(name + " was missing from the game save data and has thus been added");
        }
        data.Achievements = kept;
    }

    /// <summary>A battle starts: achievements that restart every battle go back to 0, unless awarded.</summary>
    public void HandleLevelStart(IAchievementStorageContainer data)
    {
        foreach (var instance in data.Achievements)
        {
            if (instance is null) continue;
            ResolveDefinition(instance);
            instance.HandleLevelStart();
        }
    }

    /// <summary>
    /// A counter has a new total: every achievement not yet awarded, in stored order, takes it on the
    /// conditions that watch it, and is awarded once all its conditions hold.
    /// </summary>
    public void UpdateProperty(Property? property, int value, IAchievementStorageContainer data)
    {
        if (property is null) return;
        // kills come often in a battle: no copy of the list, and awarding calls out (popups, rewards) without changing it
        var list = data.Achievements;
        for (int i = 0; i < list.Count; i++)
        {
            var instance = list[i];
            if (instance is null || instance.HasBeenAwarded) continue;
            ResolveConditions(instance);
            instance.UpdateProperty(property, value);
            if (instance.Satisfied) AwardAchievement(data, instance);
        }
    }

    /// <summary>Marks it awarded now and tells the storage; an achievement is awarded once only.</summary>
    public void AwardAchievement(IAchievementStorageContainer data, AchievementInstance instance)
    {
        if (instance.HasBeenAwarded) return;
        ResolveDefinition(instance);
        instance.HasBeenAwarded = true;
        instance.AwardedTimeTicks = _clock().NowTicks;
        data.AchievementAwardedCallback(instance);
    }

    /// <summary>The instance's definition: the one it knows, else the shipped one of its name (then kept).</summary>
    public AchievementDefinition? ResolveDefinition(AchievementInstance instance)
    {
        if (instance.AchievementDefinition is { } known) return known;
        if (_achievementsSet.TryGetValue(instance.AchievementIdentifier ?? "", out var definition))
        {
            instance.AchievementDefinition = definition;
            return definition;
        }
        _log.Info(instance.AchievementIdentifier + " is no longer in the game and will be removed");
        return null;
    }

    /// <summary>A condition's counter: the one it knows, else the shipped counter of its identifier; none never matches.</summary>
    public Property? ResolveProperty(Condition condition)
    {
        if (condition.Property is { } known) return known;
        if (!condition.HasPropertyIdentifier) return null;
        var property = _content.Get<Property>(condition.PropertyIdentifier);
        if (property is not null) condition._property = new PropertyReference(property);
        return property;
    }

    private void ResolveConditions(AchievementInstance instance)
    {
        var conditions = instance.Conditions;
        for (int i = 0; i < conditions.Count; i++) if (conditions[i] is { } c) ResolveProperty(c);
    }

    /// <summary>The stored instance of a definition, if the record has one.</summary>
    public static AchievementInstance? Find(IAchievementStorageContainer data, AchievementDefinition definition) =>
        data.Achievements.FirstOrDefault(a => a is not null && (ReferenceEquals(a.AchievementDefinition, definition) || a.AchievementIdentifier == definition.Name));
}
