namespace Tolvar.Tools.Json;

// Texts that repeat through a document (member names from record to record, short values such as
// tags) are made into strings once: a text met again is answered by the string made for it before,
// from a small table indexed by a hash of its length, its ends and its middle.
internal sealed class TextCache
{
    private readonly string?[] slots;
    private readonly int longest;

    // slotCount is a power of two; texts longer than longest are rarely met twice and are not kept.
    public TextCache(int slotCount, int longest)
    {
        slots = new string?[slotCount];
        this.longest = longest;
    }

    public string TextOf(ReadOnlySpan<char> text)
    {
        if (text.Length == 0) return "";
        if (text.Length > longest) return text.ToString();
        ref var slot = ref slots[SlotOf(text)];
        if (slot is not null && text.SequenceEqual(slot)) return slot;
        return slot = text.ToString();
    }

    private int SlotOf(ReadOnlySpan<char> text)
    {
        var hash = (uint)text.Length * 0x9E3779B1u;
        hash ^= text[0] * 0x85EBCA6Bu;
        hash ^= text[^1] * 0xC2B2AE35u;
        hash ^= text[text.Length >> 1] * 0x27D4EB2Fu;
        return (int)((hash ^ (hash >> 15)) & (uint)(slots.Length - 1));
    }
}
