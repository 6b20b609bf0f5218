using System.Text;

namespace Tolvar.Tools.Json;

// One text buffer per thread for the writes that end in a string: a document is written into it and
// copied out once, and the buffer keeps its room for the next one instead of growing again from a few
// characters (the store writes the same documents again and again). A write made while another is in
// progress on the thread (a record whose ToJSON writes text) takes a new buffer.
internal static class WriteBuffer
{
    // A buffer that grew past this many characters is let go rather than kept for the thread's life.
    private const int LargestKept = 64 * 1024;

    [ThreadStatic] private static StringBuilder? kept;

    public static StringBuilder Take()
    {
        var builder = kept;
        if (builder is null) return new StringBuilder();
        kept = null;
        return builder;
    }

    public static void Give(StringBuilder builder)
    {
        if (builder.Capacity > LargestKept) return;
        builder.Clear();
        kept = builder;
    }
}
