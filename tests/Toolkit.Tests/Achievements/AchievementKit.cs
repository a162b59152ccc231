/*
 * Sets up an AchievementManager for a test without shipped content. The constructor lets the test
 * add its counters and achievements, then sets up the manager and fills the stored list from them.
 * After that a test feeds values through Update and reads the outcome from Instance and
 * Data.Awarded.
 */
using FenwoldTools.Achievements;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.Tests.Achievements;

/// <summary>Achievements made in code over a content database of their own, a fixed clock and a storage that records awards.</summary>
public sealed class AchievementKit
{
    /// <summary>
    /// Public so that tests can compare an award's time with it exactly.
    /// </summary>
    public static readonly DateTime Now = new(2024, 5, 5, 14, 30, 0);

    public ContentDatabase Content { get; } = new();
    public FixedClock Clock { get; } = new(Now);
    public MemoryLogSink Log { get; }
    public Storage Data { get; } = new();
    public AchievementManager Manager { get; }
    private readonly Log _log;

    public AchievementKit(Action<AchievementKit> design)
    {
        (_log, Log) = Trenchline.Engine.Log.InMemory();
        // The design runs before the manager is made, so it may use Content but not Manager, which
        // is still null.
        design(this);
        // The clock is handed over as a delegate on the kit's own Clock, the object a test moves
        // on.
        Manager = new AchievementManager(Content, _log, () => Clock);
        Manager.Setup();
        Manager.UpdateAchievements(Data);
    }

    public Property Counter(string name, string display = "") => Content.AddAsset(new Property { Name = name, DisplayName = display });

    public AchievementDefinition Achievement(string name, bool reset, params Condition[] conditions) =>
        Content.AddAsset(new AchievementDefinition { Name = name, _doResetOnLevelStart = reset, _conditions = conditions.ToList() });

    public static Condition AtLeast(Property p, int v, string description = "", bool secret = false) => new(p, Operator.MoreThanOrEquals, v, secret, description);
    public static Condition AtMost(Property p, int v) => new(p, Operator.LessThanOrEquals, v, false, "");

    /// <summary>
    /// Single also checks the list: it throws if the achievement is missing or stored twice.
    /// </summary>
    public AchievementInstance Instance(string name) => Data.Achievements.Single(a => a.AchievementIdentifier == name);

    public void Update(Property p, int value) => Manager.UpdateProperty(p, value, Data);

    /// <summary>The saved progress's side: the stored list and the awards it was told of, in order.</summary>
    public sealed class Storage : IAchievementStorageContainer
    {
        public List<AchievementInstance> Achievements { get; set; } = new();
        public List<string> Awarded { get; } = new();
        /// <summary>
        /// Adds without looking for duplicates, so a repeated award shows up as an extra entry.
        /// </summary>
        public void AchievementAwardedCallback(AchievementInstance achievement) => Awarded.Add(achievement.AchievementIdentifier);
    }
}
