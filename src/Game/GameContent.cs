using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The game's content kinds and where the content folder is.</summary>
public static class GameContent
{
    /// <summary>A loader that knows every kind of asset the game reads.</summary>
    public static ContentLoader CreateLoader()
    {
        var loader = new ContentLoader();
        loader.UseLayers(CreateLayers());
        // the classes content may name: the engine's (added by the loader), the toolkit's and the game's
        loader.AddTypes(typeof(TakeDamageBehaviour).Assembly);
        loader.AddTypes(typeof(GameContent).Assembly);
        loader.AddKind<Scenes.BattlefieldLayout>("battlefield");
        loader.AddKind<Scenes.BattleLayout>("battle");
        loader.AddKind<Scenes.TitleLayout>("titleScreen");
        loader.AddKind<Scenes.GraveyardLayout>("graveyard");
        loader.AddKind<FenwoldTools.UI.SpeechBubbleSettings>("speechBubbles");
        loader.AddKind<FloatingTextSettings>("floatingTexts");
        loader.AddKind<FenwoldTools.Sound.SoundSettings>("soundSettings");
        Trenchline.Engine.Effects.ParticleEffectAsset.Register(loader);
        loader.AddNamedValue<Trenchline.Engine.Audio.AudioClip>("sound", (_, name) => KnownAssets.IsSound(name),
            (world, _, name) => world.Context is { } c ? KnownAssets.EngineSound(name, Trenchline.Engine.Audio.SoundBank.Instance(c)) : null);

        // statistics kit
        loader.AddKind<AttributeDefinition>("attribute");
        loader.AddKind<SkillDefinition>("skill");
        loader.AddKind<SecondaryAttribute>("secondaryAttribute");
        loader.AddKind<NameList>("nameList");
        loader.AddKind<ItemDefinition>("item");
        loader.AddKind<RpgAttributesEncyclopedia>("rpgEncyclopedia");

        // damage kinds and armour
        loader.AddKind<DamageType>("damageType");
        loader.AddKind<ArmorType>("armor");

        // the catalogue
        loader.AddKind<Nationality>("nationality");
        loader.AddKind<SoldierRole>("soldierRole");
        loader.AddKind<WeaponDefinition>("weapon");
        loader.AddKind<VehicleDefinition>("vehicle");
        loader.AddKind<BuildingDefinition>("building");
        loader.AddKind<FortificationPlan>("fortificationPlan");
        loader.AddKind<ExplosionDefinition>("explosion");
        loader.AddKind<TopDownEncyclopedia>("encyclopedia");

        // missions and their rewards
        loader.AddKind<MissionDefinition>("mission");

        // achievements and what they give
        loader.AddKind<FenwoldTools.Achievements.AchievementDefinition>("achievement");
        loader.AddKind<FenwoldTools.Achievements.Property>("achievementProperty");
        loader.AddKind<AchievementProperties>("achievementProperties");
        loader.AddKind<FenwoldTools.Medals.MedalDefinition>("medal");
        loader.AddKind<FenwoldTools.AchievementMedalsIntegration.MedalAchievementViewModel>("medalAchievements");
        loader.AddKind<InGamePointsEffect>("inGamePointsEffect");
        loader.AddKind<CharacterStatBonusEffect>("characterStatBonusEffect");
        loader.AddKind<PermanentBonusCharacterEffect>("permanentBonusCharacterEffect");
        loader.AddKind<MinimumFreebieEffect>("minimumFreebieEffect");
        loader.AddKind<WaveTimerEffect>("waveTimerEffect");
        loader.AddKind<ItemRewardEffect>("itemRewardEffect");
        loader.AddKind<SoldierReward>("soldierReward");
        loader.AddKind<WeaponReward>("weaponReward");
        loader.AddKind<FortificationReward>("fortificationReward");

        // between battles: the saved progress and the menu
        loader.AddKind<DataManagerSettings>("dataManager");
        loader.AddKind<MainMenuDefinition>("mainMenu");
        loader.AddKind<GameSpeedDefinition>("gameSpeed");
        loader.AddKind<TutorialDefinition>("tutorial");

        // experience, levels, career paths and skill practice
        CharacterContent.Register(loader);

        loader.AddConverter(DiceSet.FromJson);
        loader.AddConverter(Curve.FromJson);

        // behaviour trees (content/ai)
        Trenchline.Engine.BehaviourTrees.BehaviourTreeContent.Register(loader);

        loader.AddCheck(CatalogueChecks.Run);
        loader.AddCheck(UI.AchievementContentChecks.Run);
        loader.AddCheck(CheckSoundSettings);
        return loader;
    }

    /// <summary>
    /// The process-wide instances every scene may ask for: the controls, the catalogue (only from content that
    /// loaded cleanly: broken content is reported, not set up), the achievements, sounds, adverts and analytics.
    /// </summary>
    public static GameContext InstallShared(GameContext context, bool contentOk)
    {
        context.Services.Install(new AppControl());
        if (contentOk) TopDownEncyclopedia.Install(context);
        FenwoldTools.Achievements.AchievementManager.Install(context);
        // the progress a run starts with: a fresh record that saves nothing until the program opens a data folder
        if (!context.Services.Has<DataManager>()) DataManager.InstallInMemory(context);
        GameSounds.Install(context);
        GameIcons.Install(context);
        FenwoldTools.UI.MessageBoxQueue.Install(context);
        Trenchline.Engine.Services.AdvertService.Install(context);
        Trenchline.Engine.Services.AnalyticsService.Install(context);
        FenwoldDevelopment.OnlineHighscores.OnlineServices.Install(context);
        return context;
    }

    /// <summary>Loads content from the folder; problems are in the result, never thrown.</summary>
    public static ContentResult Load(string directory) => CreateLoader().LoadDirectory(directory);

    /// <summary>Loads the content folder, then each content pack folder in order (a pack's asset replaces the one of the same kind and name).</summary>
    public static ContentResult Load(string directory, IEnumerable<string> packs) => CreateLoader().LoadDirectories(new[] { directory }.Concat(packs));

    /// <summary>
    /// Finds a folder shipped with the game (content/, assets/): beside the executable first, then in the
    /// working folder and its parents (running from a source checkout).
    /// </summary>
    public static string FindFolder(string name)
    {
        var candidates = new List<string> { Path.Combine(AppContext.BaseDirectory, name) };
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            candidates.Add(Path.Combine(dir.FullName, name));
        foreach (var c in candidates) if (Directory.Exists(c)) return c;
        return candidates[0];
    }

    /// <summary>Names the game's layers once, the same for every world.</summary>
    // the toolkit's settings name sounds of the game's bank
    private static void CheckSoundSettings(ContentDatabase db, ContentReport report)
    {
        foreach (var settings in db.All<FenwoldTools.Sound.SoundSettings>())
            foreach (var (field, sound) in settings.SoundNames())
                if (!KnownAssets.IsSound(sound))
                    report.Add(new ContentProblem(settings.SourceFile ?? "", settings.Name, field, $"no sound called \"{sound}\""));
    }

    public static LayerSet CreateLayers()
    {
        var layers = new LayerSet();
        layers.Define(8, "Ground");
        layers.Define(9, "PlayerSoldiers");
        layers.Define(10, "EnemySoldiers");
        layers.Define(11, "Vehicles");
        layers.Define(12, "Projectiles");
        layers.Define(13, "Buildings");
        layers.Define(14, "Zones");
        // what shots can stop in (covers, trench sections): the fire ability's cover layer, blocking no sight
        layers.Define(15, "Cover");
        // wire and mines: reached by blasts and vehicles, in nobody's way for sight or cover
        layers.Define(16, "Obstacles");
        layers.Define(17, "Blueprints");
        return layers;
    }
}
