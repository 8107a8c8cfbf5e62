using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Preferences;

/// <summary>Flushes a folder's entries to disk, so a file just renamed into it keeps its new name after a power cut.</summary>
/// <remarks>.NET opens no handle on a folder, so this asks the C library. Windows commits a rename with the file's own
/// metadata and needs nothing here.</remarks>
internal static class FolderSync
{
    private const int ReadOnly = 0;

#pragma warning disable SYSLIB1054 // A plain import: the engine has no unsafe code for the generated one.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054

    /// <summary>Throws an <see cref="IOException"/> when the folder cannot be flushed.</summary>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = new byte[Encoding.UTF8.GetByteCount(folder) + 1];
        Encoding.UTF8.GetBytes(folder, path);
        int fd = Open(path, ReadOnly);
        if (fd < 0) throw new IOException($"Could not open the folder {folder} to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Fsync(fd) != 0) throw new IOException($"Could not flush the folder {folder} (error {Marshal.GetLastPInvokeError()}).", Marshal.GetLastPInvokeError());
        }
        finally
        {
            Close(fd);
        }
    }
}
