using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Content;

namespace FenwoldTools.Sound;

/// <summary>The game's interface sounds (kind "soundSettings"): one object per game, found through <see cref="Instance"/>.</summary>
public sealed class SoundSettings : ContentAsset
{
    /// <summary>Sound names of the game's sound bank.</summary>
    public string ButtonUpSound = "";
    public string ButtonDownSound = "";
    /// <summary>The former name of <see cref="ButtonUpSound"/>, still read when that is left empty.</summary>
    public string ButtonClickSound = "";

    public string ButtonUp => ButtonUpSound.Length > 0 ? ButtonUpSound : ButtonClickSound;

    public AudioClip? ButtonUpClip(GameContext context) => Clip(context, ButtonUp);
    public AudioClip? ButtonDownClip(GameContext context) => Clip(context, ButtonDownSound);

    private static AudioClip? Clip(GameContext context, string name) =>
        name.Length > 0 && context.Services.TryGet<SoundBank>(out var bank) ? bank[name] : null;

    /// <summary>The fields naming sounds, for the game's check that each names a sound it has.</summary>
    public IEnumerable<(string Field, string Sound)> SoundNames() =>
        new[] { (nameof(ButtonUpSound), ButtonUpSound), (nameof(ButtonDownSound), ButtonDownSound), (nameof(ButtonClickSound), ButtonClickSound) }
            .Where(f => f.Item2.Length > 0);

    private sealed class Shared { public SoundSettings? Settings; }

    /// <summary>
    /// The game's settings: the first of the content's, looked up once per game. Any other count than one is
    /// worth a warning; none gives none.
    /// </summary>
    public static SoundSettings? Instance(GameContext context)
    {
        if (context.Services.TryGet<Shared>(out var shared)) return shared.Settings;
        var all = context.Content.All<SoundSettings>().ToList();
        if (all.Count != 1) context.Log.Warning("Found " + all.Count + " " + nameof(SoundSettings) + " there should be exactly one");
        var settings = all.FirstOrDefault();
        if (settings is not null) context.Log.Info("Loaded " + settings.Name);
        context.Services.Install(new Shared { Settings = settings });
        return settings;
    }
}
