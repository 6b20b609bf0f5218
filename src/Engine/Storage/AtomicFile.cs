namespace Quillo.Engine.Storage;

// Replaces a file so that a reader, or the next start after a crash, sees either the old
// content or the new one whole: the bytes go to a temporary file beside it, reach the disk,
// and only then take the file's name in one rename, which reaches the disk with its folder.
internal static class AtomicFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Runs after half of the bytes are in the temporary file; lets tests stop a write midway.
    internal static Action<string>? AfterPartialWrite;

    // Runs once the folder holding the renamed file has been flushed (with whether that worked).
    internal static Action<string, bool>? AfterFolderFlush;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".tmp";
        // A temporary file left by an earlier crash is stale; making it anew also makes it owner-only.
        File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, CreateOwnerOnly()))
            {
                var half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                AfterPartialWrite?.Invoke(temporary);
                stream.Write(bytes[half..]);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolderOf(path);
    }

    // The file is whole under its name by now; a folder that cannot be flushed only loses the
    // guarantee against a power loss, so the write still counts.
    private static void FlushFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var flushed = FolderSync.Flush(folder);
        AfterFolderFlush?.Invoke(folder, flushed);
    }

    private static FileStreamOptions CreateOwnerOnly()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        return options;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The next write deletes it again before use.
        }
    }
}
