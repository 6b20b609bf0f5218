namespace Quillo.Engine.Logging;

// The size rule of the logs kept in the data folder: a log that would grow past MaxBytes is moved
// to its previous-file name (the name + ".1", replacing the one before) and starts again empty, so
// a log and its previous file never hold much more than twice MaxBytes together.
public static class LogFileRollover
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    // Tests lower it to see a roll-over without writing megabytes; whoever changes it puts it back.
    public static long MaxBytes { get; set; } = DefaultMaxBytes;

    public static string PreviousFileOf(string path) => path + ".1";

    // True when a log of currentLength bytes cannot take addedBytes more without passing the limit.
    // A log that is still empty always takes its first line, however long.
    public static bool IsFull(long currentLength, long addedBytes) => currentLength > 0 && currentLength + addedBytes > MaxBytes;

    // Moves the log aside as its previous file; the caller opens it anew.
    public static void Roll(string path) => File.Move(path, PreviousFileOf(path), overwrite: true);
}
