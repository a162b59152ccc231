using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Levels;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A soldier's character sheet: the rolled character of a role (race) and nation (gender), the body built
/// for them, experience and levels along the role's career path, skills that improve through use, and the
/// kill count. The stats interpreter beside it turns the character into the unit's secondary values.
/// </summary>
public sealed class TopDownCharacterDataBehaviour : CharacterDataBehaviour, IKiller
{
    public const string LowestRankName = "Private";

    /// <summary>The career paths of every role; the content's when none is set on the template.</summary>
    public CareerPathCollection? CareerPaths;
    public SkillIncreaseSettings _skillIncreaseSettings = new();

    /// <summary>Raised with the new level, once per level gained.</summary>
    [NotCopied] public readonly Callbacks<int> OnGainLevel = new();

    /// <summary>A fixed rank table by experience that replaces the career path's ranks when it has entries.</summary>
    [NotCopied] public (int XpRequirement, string Name)[] RankTable = Array.Empty<(int, string)>();

    [NotCopied] private TopDownActor? __actor;
    [NotCopied] private bool _noActor;
    [NotCopied] private TopDownAttributesGameplayInterpreter? __statsInterpreter;
    [NotCopied] private UICharacterFloatingText? __floatingText;
    [NotCopied] private ActionManager? _subscribedTo;
    [NotCopied] private bool _careerPathsLookedUp;
    [NotCopied] private string _rankIcon = "";

    public SoldierRole? SoldierRole => characterData.characterInstance.Race as SoldierRole;
    public SoldierRole? Role => SoldierRole;
    public Nationality? Nationality => characterData.characterInstance.Gender as Nationality;
    public CharacterData? Record => characterData as CharacterData;

    public TopDownActor? Actor => Sibling(ref __actor, ref _noActor);

    /// <summary>The unit's stats interpreter; a unit built without one gets one.</summary>
    public TopDownAttributesGameplayInterpreter StatsInterpreter =>
        __statsInterpreter == null
            ? __statsInterpreter = GetComponent<TopDownAttributesGameplayInterpreter>() ?? SceneObject.AddComponent<TopDownAttributesGameplayInterpreter>()
            : __statsInterpreter;

    public UICharacterFloatingText FloatingText =>
        __floatingText == null
            ? __floatingText = GetComponent<UICharacterFloatingText>() ?? SceneObject.AddComponent<UICharacterFloatingText>()
            : __floatingText;

    public IReadOnlyDictionary<SecondaryAttribute, float> SecondaryAttributeValues => StatsInterpreter.SecondaryAttributeValues;

    /// <summary>The icon of the rank reached at the last level gained; empty when it has none (the icon is hidden).</summary>
    public string RankIcon => _rankIcon;
    public bool IsRankIconShown => _rankIcon.Length > 0;

    private CareerPathCollection? Careers
    {
        get
        {
            if (CareerPaths is null && !_careerPathsLookedUp)
            {
                _careerPathsLookedUp = true;
                CareerPaths = World.Context?.Content.First<CareerPathCollection>();
            }
            return CareerPaths;
        }
    }

    private CareerPathCollection.CareerPath? CareerPath => Careers?.GetCareerPath(characterData.characterInstance.Race);

    protected override void OnCreate()
    {
        // the interpreter must exist before the first record is assigned: the kit looks it up once
        _ = StatsInterpreter;
        SubscribeToActions();
    }

    protected override void OnStart() => SubscribeToActions();

    protected override void OnDestroy()
    {
        if (_subscribedTo != null) _subscribedTo.OnActionEvaluateSuccess.Remove(HandleActionEvaluateSuccess);
    }

    // abilities added after the sheet are caught at start
    private void SubscribeToActions()
    {
        if (_subscribedTo != null) return;
        var actions = Actor?.Actions ?? GetComponent<ActionManager>();
        if (actions == null) return;
        actions.OnActionEvaluateSuccess.Add(HandleActionEvaluateSuccess);
        _subscribedTo = actions;
    }

    /// <summary>Builds the body for the role and nation, hands out the secondary values, configures the AI and the skill practice.</summary>
    public override void Setup()
    {
        BuildModel();
        StatsInterpreter.UpdateCharacter(characterData.characterInstance);
        SetupBehaviourTree();
        _skillIncreaseSettings.Setup(World.Context?.Content.First<SkillIncreaseTable>());
    }

    public override void HandleCharacterDataUpdate()
    {
        base.HandleCharacterDataUpdate();
        // the kit hands over the skills only; a new record must not be computed with the old one's attributes
        StatsInterpreter.UpdateAttributes(characterData.characterInstance.Attributes);
    }

    /// <summary>Tells the unit's behaviour tree who it is: nation, controller, mover and this sheet.</summary>
    public void SetupBehaviourTree()
    {
        var tree = Actor?.BehaviourTree ?? GetComponent<Trenchline.Engine.BehaviourTrees.BehaviourTreeRunner>();
        if (tree == null || tree.Instance is null) return;
        Set(tree, "Nationality", Nationality);
        Set(tree, "Ai controller", Actor);
        Set(tree, "Movement controller", Actor?.Move as RpgTopDownMovementController);
        Set(tree, "Character data", this);
    }

    internal static void Set(Trenchline.Engine.BehaviourTrees.BehaviourTreeRunner tree, string name, object? value)
    {
        if (tree.GetVariable(name) is not null) tree.SetVariable(name, value);
    }

    // ---- experience and levels ----

    /// <summary>Adds experience (nothing for 0 or less) and gains every level it reaches; shown when <paramref name="doShow"/>.</summary>
    public void GiveXp(int amount, bool doShow)
    {
        if (amount <= 0) return;
        if (Record is not { } r)
        {
            Log.Error(Name + ": only a soldier record can gain experience");
            return;
        }
        r.xp += amount;
        int target = Careers?.GetLevel(characterData.characterInstance.Race, r.xp) ?? r.level;
        while (r.level < target) IncreaseLevel(r.level + 1 == target);
        OnDataUpdate?.Invoke(this);
        if (doShow) FloatingText.HandleGainXp(amount);
    }

    /// <summary>One experience point, shown (a test button).</summary>
    public void GiveXp() => GiveXp(1, true);

    /// <summary>One level up: the career's increases, fresh secondary values, the new rank's icon.</summary>
    public void IncreaseLevel(bool doShowText)
    {
        if (Record is not { } r)
        {
            Log.Error(Name + ": only a soldier record can gain levels");
            return;
        }
        r.level++;
        var path = CareerPath;
        path?.increasePerLevel?.IncreaseCharacterLevel(characterData.characterInstance, Random);
        StatsInterpreter.UpdateCharacter(characterData.characterInstance);
        OnGainLevel.Invoke(r.level);
        var rank = path?.xpRequirements?.GetRank(r.xp);
        _rankIcon = rank?.Icon ?? "";
        if (doShowText) FloatingText.HandleGainLevel("Level " + r.level + "\n" + (rank?.LevelName ?? LowestRankName));
    }

    public void IncreaseLevel() => IncreaseLevel(true);

    /// <summary>Raises an owned attribute or skill (nothing for 0 or less, or a stat the soldier lacks), shown.</summary>
    public void IncreaseStat(RpgStat stat, int amount)
    {
        if (amount <= 0 || Record is not { } r) return;
        if (characterData.characterInstance.GetStatInstance(stat) is null) return;
        FloatingText.HandleGainStatBonus(stat, amount);
        r.IncreaseStat(stat, amount);
        StatsInterpreter.UpdateCharacter(characterData.characterInstance);
    }

    public int GetLevel() => Record?.level ?? 0;

    /// <summary>The rank the soldier's experience reached on the role's career path.</summary>
    public LevelDefinition? GetRank() => CareerPath?.xpRequirements?.GetRank(Record?.xp ?? 0);

    /// <summary>The name of the soldier's level on the role's career path.</summary>
    public string GetRankName()
    {
        var name = Careers?.GetRank(characterData.characterInstance.Race, GetLevel());
        return string.IsNullOrEmpty(name) ? LowestRankName : name;
    }

    /// <summary>The name of the rank the soldier's experience reached (how comrades address him).</summary>
    public string GetRankNameByXp()
    {
        if (RankTable.Length == 0) return GetRank()?.LevelName is { Length: > 0 } n ? n : LowestRankName;
        int xp = Record?.xp ?? 0;
        var rank = RankTable[0];
        foreach (var entry in RankTable)
        {
            if (entry.XpRequirement > xp) break;
            rank = entry;
        }
        return rank.Name;
    }

    // ---- skills and attributes ----

    public bool HasSkill(SkillDefinition skill) => characterData.characterInstance.GetSkillInstance(skill) is not null;

    /// <summary>Adds to an owned skill or gives the skill with the amount; no display, no recomputation.</summary>
    public void GiveSkillPoints(SkillDefinition skill, int amount)
    {
        var owned = characterData.characterInstance.GetSkillInstance(skill);
        if (owned is not null) owned.Value += amount;
        else characterData.characterInstance.AddSkill(skill, amount);
    }

    public void GiveAttributePoints(AttributeDefinition attribute, int amount)
    {
        var owned = characterData.characterInstance.GetAttributeInstance(attribute);
        if (owned is null)
        {
            Log.Warning(attribute.Name + " not present in character");
            return;
        }
        owned.Value += amount;
    }

    /// <summary>
    /// A successful chance roll of one of the unit's abilities: the skill the action practises may improve,
    /// more likely the harder the success was.
    /// </summary>
    public void HandleActionEvaluateSuccess(ActionBehaviour action, float chanceToSucceed)
    {
        if (action == null) return;
        var setting = _skillIncreaseSettings.Get(action.GetType());
        if (setting?.Skill is not { } skill || !HasSkill(skill)) return;
        if (setting.DoAccountForChanceOfSuccess && !Random.Chance((1f - chanceToSucceed) * setting.IncreaseRatio)) return;
        IncreaseStat(skill, 1);
    }

    /// <summary>No action improves a skill any more.</summary>
    public void DisableSkillIncreases() => _skillIncreaseSettings.Clear();

    // ---- kills ----

    /// <summary>A unit this soldier killed died: one kill, and its experience (a vehicle's worth, else 1).</summary>
    public void HandleVictimDeath(SceneObject victim, DamageType? damageType)
    {
        int amount = 1;
        if (victim != null && victim.GetComponent<TopDownVehicleActor>() is { } vehicle)
            amount = (vehicle.Data?.VehicleDefinition ?? vehicle.VehicleDefinition)?.XpWorth ?? 1;
        if (Record is { } r) r.kills++;
        GiveXp(amount, true);
    }

    /// <summary>An enemy killed hand to hand: 1 experience point (the kill itself is counted by the kill credit).</summary>
    public void HandleKilledEnemyInHandToHand() => GiveXp(1, true);

    // ---- body ----

    /// <summary>The body template of the role for the nation ("body.american.rifleman").</summary>
    public string BodyTemplate()
    {
        var role = SoldierRole;
        var nation = Nationality;
        if (role is not null)
            foreach (var t in role.templates)
                if (t.gender == nation && !string.IsNullOrEmpty(t.template)) return t.template;
        return $"body.{(nation?.Name ?? "american").ToLowerInvariant()}.rifleman";
    }

    private void BuildModel()
    {
        var model = Transform.Find("Model")?.SceneObject ?? SceneObject.CreateChild("Model");
        var r = model.GetComponent<ShapeRenderer>() ?? model.AddComponent<ShapeRenderer>();
        r.Parts.Clear();
        if (!Scenes.UnitModels.TryBuild(BodyTemplate(), r))
            Log.Warning(Name + " has no body called " + BodyTemplate());
        var anim = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        anim.Set ??= StandardAnimations.Soldier;
        foreach (var a in SceneObject.GetComponents<IAnimatable>()) a.SetAnimationController(anim);
        // the unit's mounts carry the weapons for this actor, and the inventory equips through them
        var mounts = SceneObject.GetComponentInChildren<SoldierWeaponMountManager>(true);
        if (mounts != null)
        {
            if (Actor != null) mounts.Actor = Actor;
            var inventory = GetComponent<InventoryBehaviour>();
            if (inventory != null) inventory.WeaponMountManager = mounts;
        }
    }

    /// <summary>Computes the secondary values again from the character and tells the listeners.</summary>
    public void RefreshSecondaryValues() => StatsInterpreter.UpdateCharacter(characterData.characterInstance);

    /// <summary>Which actions practise which skill, and how readily.</summary>
    public sealed class SkillIncreaseSettings
    {
        /// <summary>The unit part holding the action components; carried as data.</summary>
        public SceneObject? _actionsContainer;
        public List<SkillIncreaseSetting> _settings = new();
        [NotCopied] private Dictionary<Type, SkillIncreaseSetting> _settingsDict = new();

        public IReadOnlyDictionary<Type, SkillIncreaseSetting> SettingsByAction => _settingsDict;

        /// <summary>
        /// Builds the map from action type to setting, in list order, from the authored settings or, when
        /// none are authored, the content's table. Two settings for one action type are a content error.
        /// </summary>
        public void Setup(SkillIncreaseTable? defaults = null)
        {
            if (_settings.Count == 0 && defaults is not null)
            {
                // the content's table gives every soldier the same map: made once per table, shared
                _settingsDict = TableMaps.GetValue(defaults, static table => Map(table.Settings));
                _shared = true;
                return;
            }
            _settingsDict = Map(_settings);
            _shared = false;
        }

        private static Dictionary<Type, SkillIncreaseSetting> Map(List<SkillIncreaseSetting> source)
        {
            var map = new Dictionary<Type, SkillIncreaseSetting>();
            foreach (var s in source)
                if (s?.ActionType is { } t) map.Add(t, s);
            return map;
        }

        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SkillIncreaseTable, Dictionary<Type, SkillIncreaseSetting>> TableMaps = new();
        [NotCopied] private bool _shared;

        public SkillIncreaseSetting? Get(Type actionType) => _settingsDict.GetValueOrDefault(actionType);

        public void Clear()
        {
            if (_shared) { _settingsDict = new(); _shared = false; } // the table's map stays whole for the others
            else _settingsDict.Clear();
        }

        /// <summary>One action type and the skill its successes train.</summary>
        public sealed class SkillIncreaseSetting
        {
            public SkillDefinition? Skill;
            public string _actionTypeName = "";
            [NotCopied] private Type? _actionType;
            [NotCopied] private string? _resolvedName;
            public float _increaseRatio = 1f;
            public bool _doAccountForChanceOfSuccess = true;

            public float IncreaseRatio { get => _increaseRatio; set => _increaseRatio = value; }
            public bool DoAccountForChanceOfSuccess { get => _doAccountForChanceOfSuccess; set => _doAccountForChanceOfSuccess = value; }

            /// <summary>The action class, found once by full name among the game's own abilities.</summary>
            public Type? ActionType
            {
                get
                {
                    if (_resolvedName != _actionTypeName)
                    {
                        _resolvedName = _actionTypeName;
                        _actionType = ResolveActionType(_actionTypeName);
                    }
                    return _actionType;
                }
                set
                {
                    _actionType = value;
                    _actionTypeName = value?.FullName ?? "";
                    _resolvedName = _actionTypeName;
                }
            }

            /// <summary>Only concrete abilities of the game's own assembly: content cannot name arbitrary types.</summary>
            public static Type? ResolveActionType(string? fullName)
            {
                if (string.IsNullOrEmpty(fullName)) return null;
                var t = typeof(ActionBehaviour).Assembly.GetType(fullName, throwOnError: false);
                return t is not null && typeof(ActionBehaviour).IsAssignableFrom(t) && !t.IsAbstract ? t : null;
            }
        }
    }
}
