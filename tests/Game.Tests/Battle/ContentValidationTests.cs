/*
 * Breaks one spot of the real content per case and checks that loading reports it. Each test hands
 * a file, a text and its replacement to TestContent.LoadChanged and searches the returned
 * problems. The tests differ in what they compare: asset and field where one value is wrong, the
 * message where a rule spans several assets. A case passes once one problem fits, whatever else is
 * reported. The find texts copy the content files exactly, line breaks and indentation included,
 * so editing those files can mean editing the rows here.
 */
namespace Trenchline.Game.Tests.Battle;

/// <summary>Each broken variant of the real content is reported at load, naming the asset and what is wrong.</summary>
public class ContentValidationTests
{
    /// <summary>
    /// The last two arguments are the asset's name and the path of the field inside it. Nested
    /// fields are joined by dots and list entries carry an index from zero, so
    /// "_absorbtion[3].AbsorbtionRatio" is the fourth entry. Where two fields form a range, as with
    /// MinSalvo 8 over MaxSalvo 7, the problem is placed on the minimum. Some rows pin down an
    /// upper limit as well: a pool reserve of 5000 and an absorption ratio of 1.3 are both refused.
    /// </summary>
    [Theory]
    [InlineData("weapons/american.json", "\"MaxRange\": 35,", "\"MaxRange\": 0,", "M1 Garand", "MaxRange")]
    [InlineData("weapons/german.json", "\"MinSalvo\": 3, \"MaxSalvo\": 7", "\"MinSalvo\": 8, \"MaxSalvo\": 7", "MP40", "MinSalvo")]
    [InlineData("weapons/german.json", "\"ExplosiveData\": \"Stick grenade explosion\", ", "", "Stielhandgranate 24", "ExplosiveData")]
    [InlineData("weapons/american.json", "\"_icon\": \"icon.weapon.rifle\"", "\"_icon\": \"icon.weapon.rifel\"", "M1 Garand", "_icon")]
    [InlineData("weapons/american.json", "\"FireSound\": \"pistol_shot\"", "\"FireSound\": \"pistol\"", "Colt M1911", "FireSound")]
    [InlineData("weapons/american.json", "\"Damage\": \"2d4+2\"", "\"Damage\": \"2d7+2\"", "M1 Garand", "Damage")]
    [InlineData("missions/standard.json", "\"WaveIncrease\": 10", "\"WaveIncrease\": 0", "Hold the line", "WaveSettingsBase.WaveIncrease")]
    [InlineData("missions/standard.json", "\"TimeBetweenWaves\": 30", "\"TimeBetweenWaves\": 0", "Hold the line", "WaveSettingsBase.TimeBetweenWaves")]
    [InlineData("missions/standard.json", "\"MinSoldiersBase\": 1", "\"MinSoldiersBase\": 5", "Hold the line", "WaveSettingsBase.MinSoldiersBase")]
    [InlineData("vehicles.json", "\"Hitpoints\": 50", "\"Hitpoints\": 0", "M4 Sherman", "Hitpoints")]
    [InlineData("vehicles.json", "\"Template\": \"vehicle.german.tank\"", "\"Template\": \"vehicle.german.panzer\"", "Panzer IV", "Template")]
    [InlineData("buildings.json", "\"bundleSize\": 3", "\"bundleSize\": 0", "Mine", "bundleSize")]
    [InlineData("explosions.json", "\"DetonationRadius\": 3, \"SuppressionRadius\": 8, \"MaxDamageDistance\": 0.75", "\"DetonationRadius\": 3, \"SuppressionRadius\": 0, \"MaxDamageDistance\": 0.75", "Mine explosion", "SuppressionRadius")]
    [InlineData("explosions.json", "\"HurtLayers\": [ \"PlayerSoldiers\", \"EnemySoldiers\", \"Buildings\", \"Cover\", \"Obstacles\" ]", "\"HurtLayers\": [ \"Soldiers\" ]", "Fuel tank explosion", "HurtLayers")]
    [InlineData("damage.json", "\"AbsorbtionRatio\": 0.3", "\"AbsorbtionRatio\": 1.3", "Heavy armour", "_absorbtion[3].AbsorbtionRatio")]
    [InlineData("rewards.json", "\"_minAmountWorth\": 4, \"_maxAmountWorth\": 8", "\"_minAmountWorth\": 9, \"_maxAmountWorth\": 8", "Mine field", "_minAmountWorth")]
    [InlineData("rewards.json", "\"MP40\", \"Kar98k\"", "\"Thompson\", \"Kar98k\"", "Small arms", "_nationOverrides")]
    [InlineData("ui/speech_bubbles.json", "{ \"type\": \"THINKING\", \"template\": \"Bubble thinking\", \"reserve\": 8 }", "", "Speech bubbles", "Templates")]
    [InlineData("ui/speech_bubbles.json", "\"reserve\": 8", "\"reserve\": -1", "Speech bubbles", "Templates")]
    [InlineData("scenes/battle.json", "\"Count\": 160", "\"Count\": 5000", "Battle", "PoolReserves[0]")]
    [InlineData("scenes/battle.json", "\"Particles\": 32, \"Count\": 64", "\"Particles\": 0, \"Count\": 64", "Battle", "ParticleStoreReserves[0]")]
    [InlineData("scenes/battle.json", "\"Cooldown\": 20, \"NeedOfficer\": true", "\"Cooldown\": 0, \"NeedOfficer\": true", "Battle", "Orders.Buttons[0].Cooldown")]
    [InlineData("scenes/battle.json", "\"Order\": \"Taunt\"", "\"Order\": \"PullBack\"", "Battle", "Orders.Buttons")]
    [InlineData("scenes/battle.json", "\"MinRounds\": 3, \"MaxRounds\": 4", "\"MinRounds\": 5, \"MaxRounds\": 4", "Battle", "Artillery.Shells.MinRounds")]
    [InlineData("missions/daily.json", "\"ArtyCooldownSpeed\": 2.0", "\"ArtyCooldownSpeed\": 0", "Artillery support", "AbilityMods.ArtyCooldownSpeed")]
    public void A_broken_value_is_reported_on_its_asset_and_field(string file, string find, string replace, string asset, string field)
    {
        var result = TestContent.LoadChanged(file, find, replace);
        // Compares both names in full, so renaming an asset or a field in the content or in the
        // classes breaks the row even when the check still works.
        Assert.Contains(result.Problems, p => p.Asset == asset && p.Field == field);
    }

    /// <summary>
    /// The first row gives the nation an empty name list: the old entries move under the key
    /// "unused", which keeps the JSON well formed without cutting them out. The second row removes
    /// the reference to the list altogether.
    /// </summary>
    [Theory]
    [InlineData("nations/german.json", "\"names\": [", "\"names\": [ ], \"unused\": [", "German surnames")]
    [InlineData("nations/german.json", "\"SurNames\": \"German surnames\",", "", "German")]
    public void Nations_need_surnames(string file, string find, string replace, string asset)
    {
        var result = TestContent.LoadChanged(file, find, replace);
        // The name may appear as the asset or inside the field path, and a problem without a field
        // counts as having an empty one.
        Assert.Contains(result.Problems, p => p.Asset == asset || (p.Field ?? "").Contains(asset));
    }

    /// <summary>
    /// These rules can't be judged from one value: they compare an asset with the nations or with
    /// other assets. Each nation needs a starting weapon for a role, a crate weapon, a vehicle
    /// among the mission's types and an extra item it can use. Roles, weapons and buildings share
    /// one set of names, which is why a building called "MG42" clashes with the weapon.
    /// </summary>
    [Theory]
    // a role without a starting weapon for one nation
    [InlineData("roles.json", "{\n        \"nationality\": \"German\",\n        \"weapon\": \"Kar98k scoped\"\n      }", "", "no starting weapon for German")]
    // a nation without a crate weapon
    [InlineData("encyclopedia.json", "\"Panzerschreck\", \"MP40\", \"Stielhandgranate 24\"", "\"Bazooka\"", "German has no crate weapon")]
    // vehicle types without a vehicle of the enemy nation
    [InlineData("missions/standard.json", "\"M8 Greyhound\",\n      \"M4 Sherman\",\n      \"M3 Halftrack\",", "", "none of the vehicle types belongs to American")]
    // two assets of one family with one identifier
    [InlineData("buildings.json", "\"name\": \"Tank trap\"", "\"name\": \"MG42\"", "another buyable (role, weapon or building) is already called \"MG42\"")]
    // extra items that one nation cannot use
    [InlineData("missions/standard.json", "\"Mk 2 grenade\",\n          \"Stielhandgranate 24\"", "\"Mk 2 grenade\"", "no extra item for German")]
    public void Catalogue_invariants_are_checked_at_load(string file, string find, string replace, string message)
    {
        var result = TestContent.LoadChanged(file, find, replace);
        // Only the message is compared, as a substring, so a rule may report on whichever asset it
        // likes.
        Assert.Contains(result.Problems, p => p.Message.Contains(message));
    }

    /// <summary>
    /// The broken weight is negative, -2 instead of 2, in the first entry of the table.
    /// </summary>
    [Fact]
    public void A_role_table_with_no_weight_is_rejected()
    {
        // The find text takes in the lines from the table's name to the weight, because "Weight":
        // 2 alone would not say which table or role is meant.
        var result = TestContent.LoadChanged("missions/daily.json",
            "\"SpecialistSoldierRoles\": [\n      {\n        \"Role\": \"Machine gunner\",\n        \"Weight\": 2,",
            "\"SpecialistSoldierRoles\": [\n      {\n        \"Role\": \"Machine gunner\",\n        \"Weight\": -2,");
        Assert.Contains(result.Problems, p => p.Asset == "First contact" && p.Field == "SpecialistSoldierRoles[0].Weight");
    }

    /// <summary>
    /// A misspelt name is reported on the field that holds the reference, so the check uses
    /// DefaultMission and not the name of a mission.
    /// </summary>
    [Fact]
    public void An_unknown_mission_reference_is_reported()
    {
        var result = TestContent.LoadChanged("encyclopedia.json", "\"DefaultMission\": \"Hold the line\"", "\"DefaultMission\": \"Hold the lime\"");
        Assert.Contains(result.Problems, p => p.Field == "DefaultMission" && p.Message.Contains("unknown reference"));
    }
}
