namespace Trenchline.Desktop;

/// <summary>--answer ok|cancel: how runs without a window answer message boxes (OK-only boxes always take OK).</summary>
public sealed class AnswerFlag : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--answer", FlagValue.Required, "without a window, answer every message box with ok (the default) or cancel", "ok|cancel"),
    };

    public bool IsSelected(CommandLine flags) => false;

    public void CheckFlags(CommandLine flags)
    {
        var v = flags.Value("--answer");
        if (v is not null && v != "ok" && v != "cancel") flags.Errors.Add($"--answer takes ok or cancel, not \"{v}\"");
    }
}
