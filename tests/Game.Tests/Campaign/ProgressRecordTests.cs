/*
 * Checks what the campaign record keeps and counts: soldiers' graves, free items, and the
 * statistics of a battle. Tests of the stored form change one DataManager, save, and open a second
 * one from the same fixture, so a value passes only if it came back through the store. The
 * grave-on-death test runs a real OutcomeBattle instead and reads that battle's own data. The
 * statistics test calls the battle callbacks directly, with no world behind them. xUnit makes a
 * new instance of the class for each test, so records do not leak from one to the next.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Game.Tests.Victory;

namespace Trenchline.Game.Tests.Campaign;

public sealed class ProgressRecordTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Only_soldiers_get_graves_and_none_past_the_two_hundredth()
    {
        var b = new OutcomeBattle("Tank hunters");
        var data = b.Data;
        var soldier = b.Sim.Parts.Player.Teammates[0];
        OutcomeBattle.Kill(soldier);
        var grave = Assert.Single(data.GetGraves());
        var sheet = soldier.SceneObject.GetComponent<TopDownCharacterDataBehaviour>()!;
        Assert.Equal(sheet.GetRank()!.Abbreviation + " " + sheet.Record!.characterInstance.Name, grave.Name);
        Assert.Equal(sheet.Role!.Name, grave.Role);

        data.HandleOwnGuyDeath(b.Vehicle(), null); // a vehicle leaves no grave
        Assert.Single(data.GetGraves());

        while (data.DataReadOnly.SoldierGraves.Count < GameData.MaxNumGraves) data.DataReadOnly.SoldierGraves.Add(new SoldierGrave { Name = "filler" });
        OutcomeBattle.Kill(b.Sim.Parts.Player.Teammates[0]);
        Assert.Equal(GameData.MaxNumGraves, data.GetGraves().Count);
        Assert.Equal("filler", data.GetGraves()[^1].Name); // the 201st was not added
    }

    [Fact]
    public void A_record_with_too_many_graves_keeps_the_first_two_hundred()
    {
        var data = _f.Open();
        // Adding straight to the list goes round the cap that holds when a soldier dies, so the
        // trim to 200 has to come from saving or loading. It cuts from the end: graves 200 to 249
        // are lost.
        for (int i = 0; i < 250; i++) data.DataReadOnly.SoldierGraves.Add(new SoldierGrave { Name = "grave " + i });
        data.Save();
        var graves = _f.Open().GetGraves();
        Assert.Equal(200, graves.Count);
        Assert.Equal("grave 0", graves[0].Name);
        Assert.Equal("grave 199", graves[^1].Name);
    }

    [Fact]
    public void Free_items_load_into_the_table_and_a_removed_item_leaves_the_next_save()
    {
        var data = _f.Open();
        // One item twice, one the catalogue does not know, and one with a count of zero.
        data.DataReadOnly.Freebies.AddRange(new[]
        {
            new FreebieSaveData("Rifleman", 2), new FreebieSaveData("A weapon cut from the game", 5),
            new FreebieSaveData("Rifleman", 3), new FreebieSaveData("Mine", 0),
        });
        // stored as an older build left it (a save rebuilds the list from the table)
        FenwoldTools.SaveDataManagement.SaveData(data.Store!, data.DataReadOnly, data.SaveKey);
        var again = _f.Open();
        Assert.Equal(5, again.GetFreebies("Rifleman")); // entries for one item add up
        Assert.Equal(0, again.GetFreebies("A weapon cut from the game"));
        // The save writes the table back, so the two Rifleman entries (2 + 3) become a single 5
        // and the unknown item is gone, while Mine stays although its count is 0.
        again.Save();
        Assert.Equal(new[] { ("Rifleman", 5), ("Mine", 0) }, _f.Open().GetSavedFreebies().Select(f => (f.Identifier, f.Count)));
    }

    [Fact]
    public void Paying_with_free_items_that_are_not_there_changes_nothing()
    {
        var data = _f.Open();
        var medic = _f.Catalogue.GetRole("Medic")!;
        int changes = 0;
        data.OnFreebiesChanged.Add(() => changes++);
        // The fresh record holds no medics, so the payment is refused with a logged error, and
        // listeners must not hear of a change.
        data.RemoveFreebies(medic, 1);
        Assert.Equal(0, changes);
        Assert.Contains(_f.Sink.Errors, e => e == DataManager.NoFreebiesToPayWith);
        data.SetMinFreebies(medic, 3);
        // SetMinFreebies only raises a count: 3 is kept when 2 is asked for.
        data.SetMinFreebies(medic, 2);
        Assert.Equal(3, data.GetFreebies(medic));
    }

    [Fact]
    public void A_battle_counts_a_day_once_per_run_and_experience_per_wave_and_kill()
    {
        var data = _f.Open();
        data.HandleMissionStarted();
        data.HandleWavePassed();
        data.HandleWavePassed();
        data.HandleEnemyDeath(null, _f.Context.Content.All<FenwoldTools.Damage.DamageType>().First(d => d.Name == "Burning"));
        Assert.Equal(1, data.Statistics.DaysPassed);
        Assert.Equal((2, 2), (data.Statistics.WavesPassed, data.CurrentGameStatistics.WavesPassed));
        // Two waves and one kill at 1 experience each make 3.
        Assert.Equal(3, data.Statistics.Xp);
        Assert.Equal((1, 1), (data.Statistics.EnemiesKilledByBurning, data.Statistics.EnemiesKilled));
        Assert.Contains(DataManager.PlatformCode, data.DataReadOnly._usedPlatforms);
        // A second start clears the current game's statistics, and the platform already listed is
        // not added again.
        data.HandleMissionStarted();
        Assert.Equal(0, data.CurrentGameStatistics.Xp);
        Assert.Single(data.DataReadOnly._usedPlatforms);
    }
}
