using System.Runtime.InteropServices;

namespace Quillo.Engine.Storage;

// Puts a folder's entries on disk. A rename is a change to the folder, not to the file: until the
// folder itself is flushed, a power loss can bring back the old name even though the new file's
// bytes were on disk.
internal static partial class FolderSync
{
    private const int ReadOnly = 0;
    private const int Directory = 0x10000;
    private const int CloseOnExec = 0x80000;

    // True when the folder's entries reached the disk (always on Windows, which has no such call).
    // Without the C library's calls it answers false: saving goes on without this guarantee.
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            return FlushWithLibc(folder);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool FlushWithLibc(string folder)
    {
        var descriptor = open(folder, ReadOnly | Directory | CloseOnExec);
        if (descriptor < 0) return false;
        try
        {
            return fsync(descriptor) == 0;
        }
        finally
        {
            close(descriptor);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int descriptor);

    [LibraryImport("libc")]
    private static partial int close(int descriptor);
}
