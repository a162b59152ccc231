using System.Runtime.InteropServices;

namespace Trenchline.Engine.Storage;

/// <summary>
/// Makes a rename durable: after a file is renamed into a folder, the folder's entry must reach the disk
/// too, or a power cut can bring back the old name. Unix needs an fsync of the folder itself; Windows
/// journals the rename with the file system and has nothing to do here.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;
    private static bool _unavailable;

    /// <summary>Syncs the folder's entries to disk; false when the platform gave no way to (nothing is lost, only the guarantee).</summary>
    public static bool Sync(string folder)
    {
        if (OperatingSystem.IsWindows() || _unavailable) return false;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return false;
            try { return FSync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
