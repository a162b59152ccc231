/*
 * Turns the running system into the number a score carries, with Linux as the fallback when no
 * check matches, and turns such a number back into a label.
 */
namespace FenwoldDevelopment.OnlineHighscores;

/// <summary>The platform numbering carried in scores, and each code's display name.</summary>
public static class PlatformCodes
{
    /// <summary>
    /// GetPlatformName repeats these numbers as literals, so a changed value must be changed there
    /// too.
    /// </summary>
    public const int MacOS = 1, Windows = 2, WindowsEditor = 7, IPhone = 8, Android = 11, Linux = 13, WebGL = 17;

    /// <summary>The code of the platform this game runs on.</summary>
    public static int Current =>
        OperatingSystem.IsWindows() ? Windows :
        OperatingSystem.IsMacOS() ? MacOS :
        OperatingSystem.IsAndroid() ? Android :
        OperatingSystem.IsIOS() ? IPhone :
        OperatingSystem.IsBrowser() ? WebGL :
        Linux;

    /// <summary>
    /// Accepts codes that Current never returns, such as 7 or 25; an unlisted one, such as 3, gives
    /// "unknown" instead of throwing.
    /// </summary>
    public static string GetPlatformName(int code) => code switch
    {
        1 => "OS X",
        2 or 7 => "Windows",
        8 => "iPhone",
        11 => "Android",
        13 => "Linux",
        17 => "Web GL",
        19 => "UWP",
        20 => "Winphone",
        23 => "Tizen",
        24 => "PSP2",
        25 => "PS4",
        26 => "PSM",
        27 => "XboxOne",
        30 => "WiiU",
        31 => "tvOS",
        32 => "Switch",
        _ => "unknown",
    };
}
