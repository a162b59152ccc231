using System.Diagnostics;

namespace Trenchline.Engine.Services;

/// <summary>How a shown advert ended. The numbers are fixed.</summary>
public enum AdvertResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>A place the game shows rewarded adverts from: ready again once its cool-down has passed since the last showing.</summary>
public sealed class AdvertPlacement
{
    public AdvertPlacement(string id, float cooldownSeconds = 30f, float lengthSeconds = 5f)
    {
        Id = id;
        CooldownSeconds = cooldownSeconds;
        LengthSeconds = lengthSeconds;
    }

    public string Id { get; }
    public float CooldownSeconds { get; set; }

    /// <summary>How long the sponsor card stays up before the advert counts as watched.</summary>
    public float LengthSeconds { get; set; }

    internal double LastEnded = double.NegativeInfinity;
}

/// <summary>A sponsor card: who "sponsors" the reward and their line.</summary>
public readonly record struct Sponsor(string Name, string Line);

/// <summary>The advert on screen now.</summary>
public sealed class AdvertShowing
{
    internal AdvertShowing(AdvertPlacement placement, Sponsor sponsor, double started, Action<AdvertResult>? onResult)
    {
        Placement = placement;
        Sponsor = sponsor;
        Started = started;
        OnResult = onResult;
    }

    public AdvertPlacement Placement { get; }
    public Sponsor Sponsor { get; }
    public double Started { get; }
    internal Action<AdvertResult>? OnResult { get; }
}

/// <summary>
/// The rewarded-advert service of a machine with no advert network: a placement is ready when its
/// cool-down has passed; showing it puts a full-screen sponsor card with a countdown over the game (the
/// window draws <see cref="Current"/>); the result is Finished when the countdown ends, Skipped when the
/// player closes it early, Failed when the placement is unknown, cooling down or another advert shows.
/// Time is real time, so a paused game does not stop the countdown. Results are delivered from <see cref="Update"/>.
/// </summary>
public sealed class AdvertService
{
    public const string RewardedVideo = "rewardedVideo";

    private readonly Dictionary<string, AdvertPlacement> _placements = new(StringComparer.Ordinal);
    private readonly Func<double> _clock;
    private readonly Log? _log;
    private int _sponsorIndex;

    /// <param name="clock">Real seconds, increasing; the default is a stopwatch started now.</param>
    public AdvertService(Func<double>? clock = null, Log? log = null)
    {
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
        _log = log;
        AddPlacement(new AdvertPlacement(RewardedVideo));
    }

    /// <summary>Installs the context's service with the defaults (program start).</summary>
    public static AdvertService Install(GameContext context) => context.Services.Install(new AdvertService(log: context.Log));

    /// <summary>The context's installed service; fails when the program start installed none.</summary>
    public static AdvertService Instance(GameContext context) => context.Services.Get<AdvertService>();

    /// <summary>The cards shown in turn. Invented sponsors in the spirit of the setting.</summary>
    public List<Sponsor> Sponsors { get; } = new()
    {
        new("Victory Bonds", "Lend your shilling to the front. Every bond buys a bootful of courage."),
        new("Harrow & Sons Field Tea", "Brewed strong enough to stand a spoon in. Served in every dugout."),
        new("The Home Front Knitting Circle", "Socks for the lads, mittens for the sentries. Wool wins wars."),
        new("Pemberton Trench Boots", "Dry feet in the wettest sector, or your ration card back."),
    };

    public AdvertShowing? Current { get; private set; }

    public bool IsShowing => Current is not null;

    public double Now => _clock();

    public AdvertPlacement AddPlacement(AdvertPlacement placement)
    {
        _placements[placement.Id] = placement;
        return placement;
    }

    public AdvertPlacement? GetPlacement(string id) => _placements.TryGetValue(id, out var p) ? p : null;

    /// <summary>Whether an advert of the placement can be shown now.</summary>
    public bool IsReady(string placementId)
    {
        if (Current is not null || Sponsors.Count == 0) return false;
        return GetPlacement(placementId) is { } p && Now - p.LastEnded >= p.CooldownSeconds - 1e-9;
    }

    /// <summary>Seconds until the placement is ready again (0 when it is ready or unknown).</summary>
    public float CooldownLeft(string placementId)
    {
        if (GetPlacement(placementId) is not { } p) return 0f;
        return (float)Math.Max(0.0, p.CooldownSeconds - (Now - p.LastEnded));
    }

    /// <summary>Seconds left on the card now showing.</summary>
    public float SecondsLeft => Current is { } c ? (float)Math.Max(0.0, c.Placement.LengthSeconds - (Now - c.Started)) : 0f;

    /// <summary>
    /// Shows an advert of the placement. Returns true when the card went up; otherwise the result callback
    /// has already been told Failed.
    /// </summary>
    public bool Show(string placementId, Action<AdvertResult>? onResult)
    {
        if (!IsReady(placementId))
        {
            _log?.Info($"adverts: placement \"{placementId}\" is not ready");
            onResult?.Invoke(AdvertResult.Failed);
            return false;
        }
        var placement = _placements[placementId];
        var sponsor = Sponsors[_sponsorIndex++ % Sponsors.Count];
        Current = new AdvertShowing(placement, sponsor, Now, onResult);
        return true;
    }

    /// <summary>The player closed the card early: the result is Skipped.</summary>
    public void Skip() => End(AdvertResult.Skipped);

    /// <summary>Ends the countdown when its time has come; the window calls this every frame.</summary>
    public void Update()
    {
        if (Current is { } c && Now - c.Started >= c.Placement.LengthSeconds - 1e-9) End(AdvertResult.Finished);
    }

    private void End(AdvertResult result)
    {
        if (Current is not { } c) return;
        Current = null;
        c.Placement.LastEnded = Now;
        c.OnResult?.Invoke(result);
    }
}
