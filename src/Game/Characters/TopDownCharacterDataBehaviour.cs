using FenwoldTools.Damage;
using System.Numerics;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A soldier's character sheet: the rolled character of a role (race) and nation (gender), the body built
/// for them, and the secondary values (health, bravery, speed ...) handed to the unit's components.
/// Kills are counted here; experience and levels build on it.
/// </summary>
public sealed class TopDownCharacterDataBehaviour : CharacterDataBehaviour, IKiller
{
    [NotCopied] private readonly Dictionary<SecondaryAttribute, float> _secondaryValues = new();

    public SoldierRole? Role => characterData.characterInstance.Race as SoldierRole;
    public Nationality? Nationality => characterData.characterInstance.Gender as Nationality;
    public CharacterData? Record => characterData as CharacterData;
    public IReadOnlyDictionary<SecondaryAttribute, float> SecondaryAttributeValues => _secondaryValues;

    /// <summary>Builds the body for the role and nation and hands out the secondary values.</summary>
    public override void Setup()
    {
        base.Setup();
        BuildModel();
        RefreshSecondaryValues();
    }

    public override void HandleCharacterDataUpdate()
    {
        base.HandleCharacterDataUpdate();
        RefreshSecondaryValues();
    }

    public void HandleVictimDeath(SceneObject victim, DamageType? damageType)
    {
        if (Record is { } r) r.kills++;
    }

    public const string LowestRankName = "Private";

    /// <summary>Ranks by experience reached, lowest first; the career paths replace this table.</summary>
    [NotCopied] public (int XpRequirement, string Name)[] RankTable = { (0, LowestRankName) };

    /// <summary>Adds experience (nothing for 0 or less); shown as a rising "+1xp" when <paramref name="doShow"/>.</summary>
    public void GiveXp(int amount, bool doShow)
    {
        if (amount <= 0 || Record is not { } r) return;
        r.xp += amount;
        OnDataUpdate?.Invoke(this);
        if (doShow) FloatingTextManager.Of(World).Add("+" + amount + "xp", Transform.Position + new Vector3(0f, 2f, 0f), Vector3.UnitY, 2f, Rgba.Yellow);
    }

    /// <summary>An enemy killed hand to hand: 1 experience point (the kill itself is counted by the kill credit).</summary>
    public void HandleKilledEnemyInHandToHand() => GiveXp(1, true);

    /// <summary>A successful chance roll of one of the unit's abilities; skills improve through use once the skill-increase settings exist.</summary>
    public void HandleActionEvaluateSuccess(ActionBehaviour action, float chanceToSucceed) { }

    /// <summary>The name of the highest rank the soldier's experience reaches (the lowest one below the first requirement).</summary>
    public string GetRankNameByXp()
    {
        if (RankTable.Length == 0) return LowestRankName;
        int xp = Record?.xp ?? 0;
        var rank = RankTable[0];
        foreach (var entry in RankTable)
        {
            if (entry.XpRequirement > xp) break;
            rank = entry;
        }
        return rank.Name;
    }

    /// <summary>The body template of the role for the nation ("body.american.rifleman").</summary>
    public string BodyTemplate()
    {
        var role = Role;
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
    }

    /// <summary>Computes every secondary attribute of the content from the character and tells the listeners.</summary>
    public void RefreshSecondaryValues()
    {
        var content = World.Context?.Content;
        if (content is null) return;
        var c = characterData.characterInstance;
        _secondaryValues.Clear();
        foreach (var s in content.All<SecondaryAttribute>())
            _secondaryValues[s] = s.gameMechanic.CalculateValue(c.Attributes, c.Skills);
        foreach (var l in SceneObject.GetComponents<ISecondaryAttributeListener>()) l.HandleUpdate(_secondaryValues);
        var actions = GetComponent<ActionManager>();
        if (actions != null && !SceneObject.GetComponents<ISecondaryAttributeListener>().Contains(actions)) actions.HandleUpdate(_secondaryValues);
    }
}

/// <summary>A vehicle's sheet: its definition, its body and its passengers.</summary>
public sealed class TopDownVehicleDataBehaviour : Component
{
    public VehicleDefinition? Definition;
    [NotCopied] public int PassengersLeft;

    public void Setup(VehicleDefinition definition)
    {
        Definition = definition;
        var actor = GetComponent<TopDownVehicleActor>();
        actor?.SetupModel(definition.Template);
        actor?.SetupData(definition);
        PassengersLeft = definition.RollPassengers(Random);
    }
}
