/*
 * Plays purchases through a full BattleSimulation and checks what they leave behind in points,
 * free items, recruits, team and panels. Points belong to the battle's own buy manager, while free
 * items and recruits live in the context's DataManager, so a test often fixes one to isolate a
 * rule about the other. Progress that should shape the start of a battle has to be in the
 * DataManager before BattleSimulation.Create, and a short Advance then carries out the start
 * before anything is asserted.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.Scripting;
using FenwoldTools.Achievements;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Campaign;

/// <summary>Buying in a real battle: points and free items, the soldier panel's rules, weapons dropped on soldiers, and the bonuses a battle starts with.</summary>
public class BuyingTests
{
    /// <summary>A battle of the default mission whose saved progress is set up first; stepped past its start.</summary>
    private static (BattleSimulation Sim, DataManager Data, MemoryLogSink Log) Battle(Action<DataManager, TopDownEncyclopedia>? before = null, string? mission = null)
    {
        // The callback runs between making the context and creating the battle, because upgrades
        // and free items set later would miss the bonuses given at the start.
        var (context, log) = BattleFixture.Context();
        var data = DataManager.Instance(context);
        before?.Invoke(data, TopDownEncyclopedia.Instance(context));
        var sim = BattleSimulation.Create(context, mission, 7);
        // Callers read the starting team, points and panels straight after this one short step.
        sim.Advance(0.1f);
        return (sim, data, log);
    }

    /// <summary>
    /// The role comes from the catalogue of the battle's own context, so it is the same instance
    /// the panels hold and can be compared by reference.
    /// </summary>
    private static SoldierRole Role(BattleSimulation sim, string name) => TopDownEncyclopedia.Instance(sim.World.Context!).GetRole(name)!;

    /// <summary>
    /// A role's button may sit in either list. Single throws when there is none or when there are
    /// two, so each lookup also guards against a duplicate button.
    /// </summary>
    private static UIBuyableButton Button(BattleSimulation sim, string role) =>
        sim.Parts.Buying!.Soldiers.Buttons.Concat(sim.Parts.Buying.Soldiers.LockedButtons).Single(b => b.BuyableItem?.Name == role);

    [Fact]
    public void A_free_soldier_is_used_before_points_and_points_pay_only_what_they_cover()
    {
        var (sim, data, _) = Battle();
        var buy = sim.Parts.Buy;
        var rifleman = Role(sim, "Rifleman");

        // With no points at all, only the free rifleman can pay for the first purchase.
        buy.NumPoints = 0;
        data.AddFreebies(rifleman, 1);
        int team = sim.Parts.Player.Teammates.Count;
        Assert.NotNull(buy.Buy(rifleman));
        Assert.Equal(0, buy.NumPoints);
        Assert.Equal(0, data.GetFreebies(rifleman));
        Assert.Equal(team + 1, sim.Parts.Player.Teammates.Count);

        // Exactly the price is the lower edge of what is accepted. One point less, further down,
        // has to be refused.
        buy.NumPoints = rifleman.cost;
        Assert.NotNull(buy.Buy(rifleman));
        Assert.Equal(0, buy.NumPoints);

        buy.NumPoints = rifleman.cost - 1;
        Assert.Null(buy.Buy(rifleman)); // refused: nothing spawned, nothing paid
        Assert.Equal(rifleman.cost - 1, buy.NumPoints);
        Assert.Equal(team + 2, sim.Parts.Player.Teammates.Count);
    }

    [Fact]
    public void A_new_soldier_walks_five_metres_forward_and_draws_a_recruit_even_below_zero()
    {
        var (sim, data, _) = Battle();
        // Starting from zero shows that Spawn itself does not stop for lack of recruits: the count
        // goes from 0 to -1. The rule against buying without recruits is kept by the panel, which
        // disables its buttons.
        data.CurrentManpower = 0;
        var soldier = sim.Parts.Buy.Spawn(Role(sim, "Rifleman"))!;
        var actor = soldier.GetComponent<TopDownActor>()!;
        // The battle is not advanced after Spawn, so the soldier still stands where he appeared
        // and the target can be measured from his position, to three decimals.
        Assert.Equal(soldier.Transform.Position.Z + 5f, actor.targetPosition.Z, 3);
        Assert.Equal(soldier.Transform.Position.X, actor.targetPosition.X, 3);
        Assert.Equal(-1, data.CurrentManpower);
        // The label already shows the new count without a step or a Refresh. The 30 is the maximum
        // of a fresh record.
        Assert.Equal("-1/30", sim.Parts.Buying!.Manpower.Text);
    }

    [Fact]
    public void A_soldier_pulled_back_returns_his_recruit_and_a_point_and_a_victory_returns_every_survivor()
    {
        var (sim, data, _) = Battle();
        int manpower = data.CurrentManpower, points = sim.Parts.Buy.NumPoints;
        var soldier = sim.Parts.Player.Teammates[0];
        Assert.True(sim.Parts.PullBack!.Take(soldier.SceneObject));
        Assert.Equal(manpower + 1, data.CurrentManpower);
        Assert.Equal(points + 1, sim.Parts.Buy.NumPoints);
        Assert.Equal(BuyCharacterManager.PulledBackNotice, BattleNotice.Instance(sim.World).Shown);
        // The recruit and the point are back as soon as Take returns, but the soldier is only
        // expected to be off the team after some simulated time.
        sim.Advance(0.5f);
        Assert.DoesNotContain(soldier, sim.Parts.Player.Teammates);

        // Counted after he has left, so the man pulled back is not returned twice: the end value
        // is the old count, plus 1 for him, plus one for each man still on the team.
        int team = sim.Parts.Player.Teammates.Count;
        sim.Parts.Buy.ReturnAllManpowerToPool();
        Assert.Equal(manpower + 1 + team, data.CurrentManpower);
    }

    /// <summary>
    /// The columns are the cap, the men on the team, whether one of them is an officer, and the
    /// roles whose buttons must be usable. With 3 of 4 places taken, every role shown may join.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false, new[] { "Officer" })]       // full, no officer: only an officer may join
    [InlineData(4, 3, false, new[] { "Rifleman", "Medic", "Signaller", "Officer" })]
    [InlineData(4, 4, true, new string[0])]               // an officer is there: full is full
    public void The_team_cap_holds_back_every_role_but_the_officer_a_team_lacks(int cap, int men, bool withOfficer, string[] usable)
    {
        var (sim, data, _) = Battle(mission: "First contact");
        var panel = sim.Parts.Buying!.Soldiers;
        data.AddFreebies(Role(sim, "Officer"), 1); // shows the locked officer's button
        // Points are plentiful and the officer is free, so a disabled button can only come from
        // the team cap.
        sim.Parts.Buy.NumPoints = 100;
        // The effective cap is the base plus bonuses, so the base is solved for the cap wanted.
        // Were the base 6 and the effective cap 8, the bonus would be 2, and a wanted cap of 4
        // would need a base of 2.
        panel._maxNumSoldiersBase = cap - panel.GetMaxNumSoldiers() + panel._maxNumSoldiersBase;
        // Taking the man off the list at once is what lets the loop below end, since it watches
        // the team count and no time passes in between.
        void Drop(TopDownActor a) { sim.Parts.Player.RemoveTeammate(a); sim.World.DestroyNow(a.SceneObject); }
        while (sim.Parts.Player.Teammates.Count > men) Drop(sim.Parts.Player.Teammates[^1]);
        while (sim.Parts.Player.Teammates.Count < men) sim.Parts.Buy.Spawn(Role(sim, "Rifleman"));
        if (withOfficer)
        {
            // The officer takes the place of the last man, so the team keeps the size the case
            // asks for.
            Drop(sim.Parts.Player.Teammates[^1]);
            sim.Parts.Buy.Spawn(Role(sim, "Officer"));
            // An officer can raise the cap himself, so the base is solved again once he is there.
            // If he were worth 5 on a base of 4, the base would become 4 - (9 - 4) = -1, and -1 +
            // 5 gives 4 again.
            panel._maxNumSoldiersBase = cap - (panel.GetMaxNumSoldiers() - panel._maxNumSoldiersBase);
        }
        // The base was written straight into the field, so the panel has to work out its buttons
        // and label anew before they are read.
        panel.Refresh();
        // Hidden buttons of locked roles are filtered out by ActiveInHierarchy, so a role counts
        // as usable only when its button is both shown and clickable.
        var enabled = panel.Buttons.Concat(panel.LockedButtons).Where(b => b.SceneObject.ActiveInHierarchy && b.Button!.Interactable).Select(b => b.BuyableItem!.Name);
        Assert.Equal(usable.OrderBy(x => x), enabled.OrderBy(x => x));
        Assert.Equal($"{men}/{cap} men", sim.World.FindAll<Trenchline.Engine.UI.UIText>().First(t => t.SceneObject.Name == "Team size").Text);
    }

    [Fact]
    public void An_officer_of_level_3_raises_the_cap_by_5_and_no_recruits_disables_every_button()
    {
        var (sim, data, _) = Battle();
        var panel = sim.Parts.Buying!.Soldiers;
        // Read before the officer joins, so the 5 covers his arrival and his levels together.
        int baseCap = panel.GetMaxNumSoldiers();
        var officer = sim.Parts.Buy.Spawn(Role(sim, "Officer"))!.GetComponent<TopDownCharacterDataBehaviour>()!;
        while (officer.GetLevel() < 3) officer.IncreaseLevel(false);
        Assert.Equal(baseCap + 5, panel.GetMaxNumSoldiers());

        // Points and free riflemen could both pay, which leaves the missing recruits as the only
        // reason for a disabled button.
        sim.Parts.Buy.NumPoints = 100;
        data.AddFreebies(Role(sim, "Rifleman"), 3);
        data.CurrentManpower = 0;
        panel.Refresh();
        Assert.All(panel.Buttons, b => Assert.False(b.Button!.Interactable));
    }

    [Fact]
    public void A_locked_role_shows_only_while_free_ones_are_held_and_never_gets_a_second_button()
    {
        var (sim, data, _) = Battle();
        var panel = sim.Parts.Buying!.Soldiers;
        var sniper = Role(sim, "Sniper");
        // The cast puts the interface on both sides, so this compares references: the button must
        // hold this very role.
        Assert.Contains(panel.LockedButtons, b => b.BuyableItem == (IBuyable)sniper);
        Assert.False(Button(sim, "Sniper").SceneObject.ActiveSelf);
        data.AddFreebies(sniper, 1);
        // Nothing calls Refresh here. The panel listens to the DataManager's changes, so adding
        // the free item is enough to show the button.
        Assert.True(Button(sim, "Sniper").SceneObject.ActiveSelf);
        Assert.Equal("1 free", Button(sim, "Sniper").FreebiesText!.Text);
        data.AddFreebies(sniper, 1);
        Assert.Single(panel.Buttons.Concat(panel.LockedButtons), b => b.BuyableItem == (IBuyable)sniper);
        // Each purchase uses up one of the two free snipers. After the second none is left and the
        // button hides again.
        sim.Parts.Buy.Buy(sniper);
        sim.Parts.Buy.Buy(sniper);
        Assert.False(Button(sim, "Sniper").SceneObject.ActiveSelf);

        // a weapon the level has not unlocked shows while free ones are held, with what is left
        var mg = TopDownEncyclopedia.Instance(sim.World.Context!).WeaponsDict["Browning M1919"];
        data.AddFreebies(mg, 2);
        var weapon = sim.Parts.Buying.Armoury.LockedButtons.Single(b => b.Weapon == mg);
        Assert.Equal("2 left", weapon.txtFreebies!.Text);
    }

    [Fact]
    public void A_weapon_dropped_on_a_soldier_is_bought_once_and_drops_on_the_ground_or_the_dead_buy_nothing()
    {
        var (sim, data, log) = Battle();
        var armoury = sim.Parts.Buying!.Armoury;
        var carbine = armoury.Buttons.Single(b => b.Weapon!.Name == "M1 Carbine").Weapon!;
        // A soldier who already had the carbine would be turned away at the first drop, so one
        // without it is picked.
        var soldier = sim.Parts.Player.Teammates.First(t => !t.GetComponent<InventoryBehaviour>()!.HasWeapon(carbine));
        (Vector3, Vector3) Down(Vector3 at) => (at + new Vector3(0, 30f, 0), -Vector3.UnitY);

        // Down builds the ray HandleDrop expects, starting 30 above the given point and aimed
        // straight down. Here it meets no soldier, so the points must stay at 10.
        sim.Parts.Buy.NumPoints = 10;
        armoury.HandleDrop(Down(new Vector3(0, 0, 20f)), carbine); // empty ground
        Assert.Equal(10, sim.Parts.Buy.NumPoints);

        armoury.HandleDrop(Down(soldier.Transform.Position), carbine);
        Assert.True(soldier.GetComponent<InventoryBehaviour>()!.HasWeapon(carbine));
        Assert.Equal(10 - carbine.Cost, sim.Parts.Buy.NumPoints);
        Assert.Contains(FloatingTextManager.Instance(sim.World).History, t => t.Text == "-" + carbine.Cost + " points");

        // The second drop on the same man must leave both his weapon and the points as they are,
        // and explain itself with a floating text instead.
        armoury.HandleDrop(Down(soldier.Transform.Position), carbine); // he has it already
        Assert.Equal(10 - carbine.Cost, sim.Parts.Buy.NumPoints);
        Assert.Contains(FloatingTextManager.Instance(sim.World).History, t => t.Text == soldier.SceneObject.Name + " already\nhas " + carbine.Name);

        var other = sim.Parts.Player.Teammates.First(t => t != soldier);
        // The damage is meant to kill him outright. The ray can still hit his body, so the refusal
        // has to come from his being dead and not from a miss.
        other.GetComponent<TakeDamageBehaviour>()!.ApplyDamage(1000f, null);
        armoury.HandleDrop(Down(other.Transform.Position), carbine); // a body keeps its collider
        Assert.Equal(10 - carbine.Cost, sim.Parts.Buy.NumPoints);
        Assert.False(other.GetComponent<InventoryBehaviour>()!.HasWeapon(carbine));
        // Four drops were made, and only the one on a living soldier without the carbine counts.
        Assert.Equal(1, armoury.WeaponsBought);
    }

    [Fact]
    public void Tapping_a_button_and_dragging_a_weapon_work_through_an_input_script_and_a_release_over_a_panel_buys_nothing()
    {
        var (sim, data, _) = Battle();
        sim.Parts.Buy.NumPoints = 20;
        int team = sim.Parts.Player.Teammates.Count;
        // The three lines cover a tap that buys, a weapon let go over a panel and a weapon let go
        // on a soldier, at rising times so that they do not overlap.
        var script = InputScript.Parse("test", """
            0.3 tap "ui:Buy Rifleman button"
            0.6 drag "ui:buy M1 Garand" "ui:Buy Medic button"
            1.0 drag "ui:buy Thompson" unit:player:1
            """);
        var player = new InputScriptPlayer(script, () => (sim.Parts.Player, sim.Parts.Enemy), TextWriter.Null);
        // BeginFrame has to come before Apply, so that the script writes its input into the frame
        // the step is about to read.
        sim.BeforeStep = w => { w.Input.BeginFrame(); player.Apply(w, w.Input); };
        sim.Advance(2f);
        // A skipped drag would buy nothing either, so the cancelled Garand proves something only
        // if every step really ran.
        Assert.Equal(0, player.StepsSkipped);
        Assert.Equal(team + 1, sim.Parts.Player.Teammates.Count);
        // The soldier is looked up by the number the script uses in unit:player:1, so the check
        // lands on the man who got the weapon.
        var first = InputTarget.Unit(sim.Parts.Player, 1)!;
        Assert.True(first.GetComponent<InventoryBehaviour>()!.HasWeapon(sim.Parts.Buying!.Armoury.Buttons.Single(b => b.Weapon!.Name == "Thompson").Weapon));
        Assert.Equal(1, sim.Parts.Buying.Armoury.WeaponsBought); // the Garand let go over a panel was a cancel
        // From 20 points the rifleman's price and 3 for the Thompson are gone. The Garand and the
        // Medic button under it cost nothing.
        Assert.Equal(20 - Role(sim, "Rifleman").cost - 3, sim.Parts.Buy.NumPoints);
    }

    [Fact]
    public void A_battle_starts_with_the_camp_bonuses_and_the_minimum_free_mines()
    {
        // The catalogue is only at hand inside the callback, so the mine is handed out through
        // this variable for the check after the start.
        BuildingDefinition? mine = null;
        var (sim, data, _) = Battle((d, catalogue) =>
        {
            d.Data.CampUpgrades.SuppliesLevel = 2;
            d.Data.CampUpgrades.MinesLevel = 2;
            d.Data.CampUpgrades.StaffOfficersTraining = 1;
            d.Data.CampUpgrades.HrAdministrationLevel = 3;
            mine = catalogue.BuildingsDict["Mine"];
            d.AddFreebies(mine, 4);
        });
        var mission = sim.Parts.Driver.Mission!.MissionDefinition!;
        Assert.Equal(mission.StartingPointsBase + mission.PointsPerWave + 2, sim.Parts.Buy.PointsEarned); // the first wave came with its points
        // Six could be 4 + 2 or a minimum of six. The second battle tells them apart: 7 held mines
        // stay 7, where adding would give 9.
        Assert.Equal(6, data.GetFreebies(mine!));
        Assert.Equal(5, sim.Parts.Driver.GetComponent<WinLoseConditionManager>()!.Lives);
        Assert.Equal(sim.Parts.Layout.SoldierPanel.MaxNumSoldiersBase + 3, sim.Parts.Buying!.Soldiers.GetMaxNumSoldiers());

        var (_, kept, _) = Battle((d, catalogue) => { d.Data.CampUpgrades.MinesLevel = 2; d.AddFreebies(catalogue.BuildingsDict["Mine"], 7); });
        Assert.Equal(7, kept.GetFreebies(kept.Catalogue!.BuildingsDict["Mine"]));
    }

    [Fact]
    public void Stat_effects_for_every_role_add_up_and_those_for_one_role_replace_each_other()
    {
        var (context, _) = BattleFixture.Context();
        var db = context.Content;
        var strength = db.Get<AttributeDefinition>("Strength")!;
        var rifleman = db.Get<SoldierRole>("Rifleman")!;
        // Builds an achievement that already counts as awarded, since the battle is to apply its
        // effects. The fresh Guid keeps the names of the definitions apart.
        AchievementInstance Earned(params AbstractAchievementEffect[] effects)
        {
            var def = new AchievementDefinition { Name = "Test " + Guid.NewGuid() };
            def._inGameEffects.AddRange(effects);
            return new AchievementInstance(def) { HasBeenAwarded = true };
        }
        var data = DataManager.Instance(context);
        // Neither effect names a role, so both hold for every soldier and add up to 3.
        data.Achievements.Add(Earned(new CharacterStatBonusEffect { _stat = strength, _bonus = 1 }, new CharacterStatBonusEffect { _stat = strength, _bonus = 2 }));
        // Both name the rifleman, so the later 4 replaces the 5.
        data.Achievements.Add(Earned(new CharacterStatBonusEffect { _stat = strength, _bonus = 5, _soldierRole = rifleman }, new CharacterStatBonusEffect { _stat = strength, _bonus = 4, _soldierRole = rifleman }));
        data.Achievements.Add(Earned(new InGamePointsEffect { _bonusPoints = 3 }, new WaveTimerEffect { _waveTimerBonus = 2.5f }, new PermanentBonusCharacterEffect { _soldierRole = rifleman }));
        // Created after the achievements are in place, because their points, wave time and extra
        // soldier are given at the start.
        var sim = BattleSimulation.Create(context, null, 3);
        sim.Advance(0.1f);
        var interpreter = sim.Parts.Buying!.Interpreter;
        // The rifleman gets 3 for everyone plus his own 4, so 7. Adding all the effects would give
        // 12. The Medic gets only the common 3.
        Assert.Equal(3 + 4, interpreter.GetStatBonus(strength, rifleman));
        Assert.Equal(3, interpreter.GetStatBonus(strength, db.Get<SoldierRole>("Medic")!));
        Assert.Equal(sim.Parts.Driver.Mission!.MissionDefinition!.WaveSettingsBase.TimeBetweenWaves + 2.5f, sim.Parts.Driver.WaveTime);
        Assert.Equal(sim.Parts.Driver.Mission.MissionDefinition.StartingSoldiers.Count + 1, sim.Parts.Player.Teammates.Count);
        Assert.Equal(sim.Parts.Driver.Mission.MissionDefinition.StartingPointsBase + sim.Parts.Driver.Mission.MissionDefinition.PointsPerWave + 3, sim.Parts.Buy.PointsEarned);
    }

    [Fact]
    public void A_panel_of_an_ended_battle_is_never_called_again()
    {
        var (context, _) = BattleFixture.Context();
        var data = DataManager.Instance(context);
        // The DataManager may have listeners of its own before any battle, so the counts are
        // compared with this starting point and not with zero.
        int freebieListeners = data.OnFreebiesChanged.Count, addedListeners = data.OnAddedFreebie.Count;
        var first = BattleSimulation.Create(context, null, 1);
        first.Advance(0.1f);
        // Without this check the later comparison would also pass if the panels had never
        // subscribed.
        Assert.True(data.OnFreebiesChanged.Count > freebieListeners);
        // The DataManager outlives the battle, so disposing the world has to take the panels'
        // listeners away. Any left behind would be called for a battle that is gone.
        first.World.Dispose();
        Assert.Equal(freebieListeners, data.OnFreebiesChanged.Count);
        Assert.Equal(addedListeners, data.OnAddedFreebie.Count);
        var second = BattleSimulation.Create(context, null, 2);
        second.Advance(0.1f);
        data.AddFreebies(TopDownEncyclopedia.Instance(context).GetRole("Sniper")!, 1); // only the second battle's panels hear it
        Assert.Equal(0, second.Errors);
    }
}
