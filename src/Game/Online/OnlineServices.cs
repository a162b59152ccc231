using Trenchline.Engine;

namespace FenwoldDevelopment.OnlineHighscores;

/// <summary>
/// What the game's online parts share in one game context: the settings, the login kept on this device and the
/// log. Made on first use from the environment, with the login file in the context's data folder; a front end
/// that takes the base address from its command line installs its own first.
/// </summary>
public sealed class OnlineServices
{
    public OnlineServices(OnlineSettings settings, ILoginTokenStore logins, Log? log = null)
    {
        Settings = settings;
        Logins = logins;
        Log = log;
    }

    public OnlineSettings Settings { get; }
    public ILoginTokenStore Logins { get; }
    public Log? Log { get; }

    /// <summary>The context's installed services; fails when the program start installed none.</summary>
    public static OnlineServices Instance(GameContext context) => context.Services.Get<OnlineServices>();

    /// <summary>Installs the services of the settings in the environment, with the login kept in the data folder (program start).</summary>
    public static OnlineServices Install(GameContext context) =>
        Install(context, new OnlineServices(OnlineSettings.FromEnvironment(), new FileLoginTokenStore(Path.Combine(context.DataDirectory, FileLoginTokenStore.DefaultFileName), context.Log), context.Log));

    public static OnlineServices Install(GameContext context, OnlineServices services) => context.Services.Install(services);

    /// <summary>A client on the configured base address with this device's login.</summary>
    public RestApiService CreateClient() => new(Settings.ApiUrl) { Logins = Logins, Signature = Settings.Signature, Log = Log };
}
