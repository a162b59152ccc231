using FenwoldDevelopment.TopDownGame.CloudSaves;
using Trenchline.Engine;

namespace FenwoldDevelopment.OnlineHighscores;

/// <summary>
/// What the game's online parts share in one game context: the settings, the login kept on this device, the
/// social-network login of the cloud saves and the log. Made at program start from the environment, with the login
/// files in the context's data folder; a front end that takes the base address from its command line installs its own.
/// </summary>
public sealed class OnlineServices
{
    /// <param name="social">The social-network login; by default the development one over the settings' account, remembered for this run only.</param>
    public OnlineServices(OnlineSettings settings, ILoginTokenStore logins, Log? log = null, ISocialNetwork? social = null)
    {
        Settings = settings;
        Logins = logins;
        Log = log;
        SocialNetwork = social ?? new DevelopmentSocialNetwork(settings.SocialAccountId, log: log);
    }

    public OnlineSettings Settings { get; }
    public ILoginTokenStore Logins { get; }
    public Log? Log { get; }
    public ISocialNetwork SocialNetwork { get; }

    /// <summary>The context's installed services; fails when the program start installed none.</summary>
    public static OnlineServices Instance(GameContext context) => context.Services.Get<OnlineServices>();

    /// <summary>Installs the services of the settings in the environment, with the login kept in the data folder (program start).</summary>
    public static OnlineServices Install(GameContext context)
    {
        var settings = OnlineSettings.FromEnvironment();
        var logins = new FileLoginTokenStore(Path.Combine(context.DataDirectory, FileLoginTokenStore.DefaultFileName), context.Log);
        var social = new DevelopmentSocialNetwork(settings.SocialAccountId, Path.Combine(context.DataDirectory, DevelopmentSocialNetwork.RememberFileName), context.Log);
        return Install(context, new OnlineServices(settings, logins, context.Log, social));
    }

    public static OnlineServices Install(GameContext context, OnlineServices services) => context.Services.Install(services);

    /// <summary>A client on the configured base address with this device's login.</summary>
    public RestApiService CreateClient() => new(Settings.ApiUrl) { Logins = Logins, Signature = Settings.Signature, Log = Log };
}
