/*
 * Checks the lookups of the catalogue and the texts and numbers that roles, buildings, weapons and
 * vehicles work out for themselves. The catalogue tests fill a small TopDownEncyclopedia by hand,
 * run Setup on it and then query it, reading failed lookups from the in-memory log. The other
 * tests build one definition with only the fields they need and call it directly. Random results
 * are drawn many times from a seeded GameRandom and compared with a range, so a run repeats
 * exactly but may shift when the order or number of draws changes.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Battle;

public class CatalogueTests
{
    /// <summary>
    /// Shared by the tests as the same two objects. Some lookups compare nations by reference, so a
    /// new Nationality of the same name can't stand in for them.
    /// </summary>
    private static readonly Nationality Red = new() { Name = "Red" };
    private static readonly Nationality Blue = new() { Name = "Blue" };

    /// <summary>
    /// Builds a catalogue with the nations Red and Blue and returns it with the log its warnings go
    /// to. A test adds its own entries through fill, which may be null.
    /// </summary>
    private static (TopDownEncyclopedia, MemoryLogSink) Small(Action<TopDownEncyclopedia, RpgAttributesEncyclopedia>? fill = null)
    {
        var rpg = new RpgAttributesEncyclopedia { Name = "Kit" };
        rpg.genderDefinitions.AddRange(new Gender[] { Red, Blue });
        var catalogue = new TopDownEncyclopedia { Name = "Catalogue", RpgEncyclopedia = rpg };
        // The entries must be in place before Setup runs, so that Setup sees the complete lists.
        fill?.Invoke(catalogue, rpg);
        var (context, log) = TestContent.Context();
        catalogue.Setup(context);
        // After Setup the context hands out this very catalogue as its instance.
        Assert.Same(catalogue, TopDownEncyclopedia.Instance(context));
        return (catalogue, log);
    }

    /// <summary>
    /// Weapons and buildings keep separate dictionaries, so both hold their own "Mine". Only
    /// GetBuyable, which searches across the kinds, has to choose, and it returns the building.
    /// </summary>
    [Fact]
    public void A_building_wins_over_a_weapon_of_the_same_name()
    {
        var building = new BuildingDefinition { Name = "Mine" };
        var (c, _) = Small((c, _) =>
        {
            c.Weapons.Add(new WeaponDefinition { Name = "Mine" });
            c.Buildings.Add(building);
        });
        Assert.Same(building, c.GetBuyable("Mine"));
        Assert.Same(c.Weapons[0], c.WeaponsDict["Mine"]);
        Assert.Same(building, c.BuildingsDict["Mine"]);
    }

    /// <summary>
    /// Three outcomes of GetBuyable: a role is returned; "Orc" is found as a race but is no
    /// SoldierRole, so the result is null without a warning; "rifleman" differs in case, is not
    /// found, and gives null with a warning. The empty log is checked before the last lookup,
    /// because that one writes to it.
    /// </summary>
    [Fact]
    public void Roles_are_found_through_the_race_map_and_unknown_names_warn()
    {
        var role = new SoldierRole { Name = "Rifleman" };
        var (c, log) = Small((_, rpg) =>
        {
            rpg.racesDefinitions.Add(role);
            rpg.racesDefinitions.Add(new Race { Name = "Orc" });
        });
        Assert.Same(role, c.GetBuyable("Rifleman"));
        Assert.Null(c.GetBuyable("Orc"));
        Assert.Empty(log.Warnings);
        Assert.Null(c.GetBuyable("rifleman"));
        Assert.Equal(new[] { "rifleman not implemented yet" }, log.Warnings);
    }

    /// <summary>
    /// With two nations registered, GetEnemy returns the one that was not passed in. Unknown
    /// missions and nations give null, and the mission also leaves a warning.
    /// </summary>
    [Fact]
    public void Missions_nations_and_enemies()
    {
        var mission = new MissionDefinition { Name = "Daily" };
        var (c, log) = Small((c, _) => c.DailyMissions.Add(mission));
        Assert.Same(mission, c.GetMission("Daily"));
        Assert.Null(c.GetMission("Gone"));
        Assert.Contains("could not find mission: Gone. Did you forget to add it to the encyclopedia?", log.Warnings);
        Assert.Same(Red, c.GetNationality("Red"));
        Assert.Null(c.GetNationality("Green"));
        Assert.Same(Blue, c.GetEnemy(Red));
        Assert.Same(Red, c.GetEnemy(Blue));
    }

    /// <summary>
    /// Sets up its own catalogue because Small would register Blue as well, and Red would then have
    /// an enemy. Both queries answer null and log the nation's name.
    /// </summary>
    [Fact]
    public void A_nation_alone_has_no_enemy_and_without_crate_weapons_gets_none()
    {
        var rpg = new RpgAttributesEncyclopedia { Name = "Kit" };
        rpg.genderDefinitions.Add(Red);
        var c = new TopDownEncyclopedia { Name = "C", RpgEncyclopedia = rpg };
        var (context, log) = TestContent.Context();
        c.Setup(context);
        Assert.Null(c.GetEnemy(Red));
        Assert.Contains("Could not find an anemy nation of Red", log.Warnings);
        Assert.Null(c.GetRandomCrateWeapon(Red, new GameRandom(1)));
        Assert.Contains("No crate weapon for nation Red", log.Warnings);
    }

    /// <summary>
    /// Red may use A and B, so each should come about 2000 times in 4000 draws, with 200 allowed
    /// either way. X belongs to Blue alone and stands between the two in the list, so a draw over
    /// the whole list would soon return it and fail the check.
    /// </summary>
    [Fact]
    public void Crate_weapons_are_drawn_uniformly_from_the_nation_s_own()
    {
        var a = new WeaponDefinition { Name = "A", Nations = new[] { Red } };
        var b = new WeaponDefinition { Name = "B", Nations = new[] { Red, Blue } };
        var x = new WeaponDefinition { Name = "X", Nations = new[] { Blue } };
        var (c, _) = Small((c, _) => c.CrateWeapons.AddRange(new[] { a, x, b }));
        var random = new GameRandom(4);
        int countA = 0;
        for (int i = 0; i < 4000; i++)
        {
            var w = c.GetRandomCrateWeapon(Red, random);
            Assert.True(w == a || w == b);
            if (w == a) countA++;
        }
        Assert.InRange(countA, 1800, 2200);
    }

    /// <summary>
    /// The override is keyed by the Blue object, so another nation that is merely called "Blue"
    /// gets the plain name. The tooltip puts the overridden name in capitals. A nation without a
    /// starting weapon gets null, while unset StartingEquipment reads as one empty list, the same
    /// object on each access.
    /// </summary>
    [Fact]
    public void Role_texts_use_the_nation_s_name_by_reference()
    {
        var role = new SoldierRole
        {
            Name = "Assault trooper",
            cost = 5,
            description = "Fast.",
            _displayNameOverrides = new[] { new ObjectStringPair { Key = Blue, Value = "Fallschirmjäger" } },
            startingWeaponsForAllNations = new[] { new NationalityStartingWeapon { nationality = Red, weapon = new WeaponDefinition { Name = "SMG" } } },
        };
        Assert.Equal("Assault trooper", role.GetNationSpecificDisplayName(Red));
        Assert.Equal("Fallschirmjäger", role.GetNationSpecificDisplayName(Blue));
        Assert.Equal("Assault trooper", role.GetNationSpecificDisplayName(new Nationality { Name = "Blue" }));
        Assert.Equal("FALLSCHIRMJÄGER\nCost: 5\nFast.", role.GetTooltip(Blue));
        Assert.Equal("SMG", role.GetStartingWeapon(Red)!.Name);
        Assert.Null(role.GetStartingWeapon(Blue));
        Assert.NotNull(role.StartingEquipment);
        Assert.Empty(role.StartingEquipment);
        Assert.Same(role.StartingEquipment, role.StartingEquipment);
        Assert.Equal("Assault trooper", ((IBuyable)role).SerializableIdentifier);
    }

    /// <summary>
    /// A bundle of more than one puts its count in front and an S at the end of the whole name, as
    /// in "2 SANDBAGS WALLS"; a bundle of one shows the bare name. The cost is not multiplied by
    /// the bundle: three mines still read "Cost: 2".
    /// </summary>
    [Theory]
    [InlineData(3, "Mine", "3 MINES")]
    [InlineData(1, "Mine", "MINE")]
    [InlineData(2, "Sandbags wall", "2 SANDBAGS WALLS")]
    public void Bundle_tooltip_title(int bundle, string name, string title)
    {
        var b = new BuildingDefinition { Name = name, bundleSize = bundle, _cost = 2, Description = "Goes off." };
        Assert.Equal(title + "\nCost: 2\nGoes off.", b.GetTooltip());
        Assert.Equal("Goes off.", ((IBuyable)b).Description);
    }

    /// <summary>
    /// The two texts follow different conditions. The tooltip shows the explosion's dice only if
    /// IsExplosive is set and ExplosiveData is present, whereas Description goes by ExplosiveData
    /// alone. The grenade satisfies both, so 3d6 replaces its own 1d4 in each text.
    /// </summary>
    [Fact]
    public void Weapon_texts_use_the_explosion_s_dice_only_when_it_is_there()
    {
        var blast = new ExplosionDefinition { Name = "Blast", Damage = FenwoldTools.RpgStats.DiceSet.Parse("3d6") };
        var grenade = new WeaponDefinition { Name = "Grenade", cost = 2, IsExplosive = true, ExplosiveData = blast, Damage = FenwoldTools.RpgStats.DiceSet.Parse("1d4"), MaxRange = 16, AimSpeedRatio = 1.2f };
        Assert.Equal("GRENADE\nCost: 2\nDamage: 3d6", grenade.GetTooltip());
        Assert.Equal("Damage: 3d6\nRange: 16m\nAim speed: 1.2", grenade.Description);

        // explosive flag without data: the own dice, no crash
        var broken = new WeaponDefinition { Name = "Dud", IsExplosive = true, Damage = FenwoldTools.RpgStats.DiceSet.Parse("2d4+2") };
        Assert.Equal("DUD\nCost: 1\nDamage: 2d4+2", broken.GetTooltip());

        // data without the flag: the description takes the explosion, the tooltip the own dice
        var rifle = new WeaponDefinition { Name = "Rifle", ExplosiveData = blast, Damage = FenwoldTools.RpgStats.DiceSet.Parse("2d4"), MaxRange = 35 };
        Assert.EndsWith("Damage: 2d4", rifle.GetTooltip());
        Assert.StartsWith("Damage: 3d6\nRange: 35m", rifle.Description);
    }

    /// <summary>
    /// The spread is distance / MaxRange * MaxSpread: 10 / 20 * 3 = 1.5. Beyond the range it goes
    /// on growing, so 40 gives 6, twice MaxSpread.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 1.5f)]
    [InlineData(20f, 3f)]
    [InlineData(40f, 6f)]
    public void Spread_is_linear_in_distance_without_clamping(float distance, float spread)
    {
        var w = new WeaponDefinition { MaxRange = 20, MaxSpread = 3 };
        Assert.Equal(spread, w.GetSpread(distance), 5);
    }

    /// <summary>
    /// The curve is read at distance / MaxRange. Distance 10 of 40 is 0.25, halfway between the
    /// keys 1 and 0.8, hence 0.9. Distance 80 reads the curve at 2, past its last key, and keeps
    /// that key's 0.4. A weapon without a curve of its own has accuracy 1.
    /// </summary>
    [Fact]
    public void Accuracy_follows_the_curve_over_distance_by_range()
    {
        var w = new WeaponDefinition { MaxRange = 40, _accuracy = new Curve((0f, 1f), (0.5f, 0.8f), (1f, 0.4f)) };
        Assert.Equal(1f, w.GetAccuracy(0), 5);
        Assert.Equal(0.9f, w.GetAccuracy(10), 5);
        Assert.Equal(0.8f, w.GetAccuracy(20), 5);
        Assert.Equal(0.4f, w.GetAccuracy(40), 5);
        Assert.Equal(0.4f, w.GetAccuracy(80), 5);
        Assert.Equal(1f, new WeaponDefinition().GetAccuracy(7));
    }

    /// <summary>
    /// Without auto fire the salvo bounds are ignored and the result is 1, even with bounds of 4
    /// and 9. With it, both bounds can occur: 3 to 6 are four values, so 8000 draws give about 2000
    /// of each and a mean of 4.5.
    /// </summary>
    [Fact]
    public void Salvo_is_one_without_auto_fire_and_inclusive_with_it()
    {
        var random = new GameRandom(9);
        var single = new WeaponDefinition { HasAutoFire = false, MinSalvo = 4, MaxSalvo = 9 };
        var auto = new WeaponDefinition { HasAutoFire = true, MinSalvo = 3, MaxSalvo = 6 };
        var seen = new int[10];
        double sum = 0;
        for (int i = 0; i < 8000; i++)
        {
            Assert.Equal(1, single.GetSalvo(random));
            int s = auto.GetSalvo(random);
            Assert.InRange(s, 3, 6);
            seen[s]++;
            sum += s;
        }
        Assert.All(new[] { 3, 4, 5, 6 }, s => Assert.InRange(seen[s], 1700, 2300));
        Assert.InRange(sum / 8000, 4.4, 4.6);
    }

    /// <summary>
    /// A vehicle can spawn only with both a capacity above zero and at least one role; otherwise it
    /// rolls 0 passengers. A capacity of 4 rolls 1 to 3, so the capacity itself is not reached, yet
    /// a capacity of 1 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, 0, 0)]
    [InlineData(4, false, false, 0, 0)]
    [InlineData(1, true, true, 1, 1)]
    [InlineData(4, true, true, 1, 3)]
    public void Carriers_and_their_passengers(int capacity, bool roles, bool canSpawn, int min, int max)
    {
        var v = new VehicleDefinition
        {
            TransportCapacity = capacity,
            SpawnedRoles = roles ? new[] { new SoldierRole { Name = "Rifleman" } } : Array.Empty<SoldierRole>(),
        };
        Assert.Equal(canSpawn, v.CanSpawn);
        var random = new GameRandom(2);
        var seen = new HashSet<int>();
        // The set keeps each distinct roll, and 300 rolls are plenty for both ends of so small a
        // range to turn up.
        for (int i = 0; i < 300; i++) seen.Add(v.RollPassengers(random));
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }
}
