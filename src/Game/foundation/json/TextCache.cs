using System.Numerics;
using System.Runtime.InteropServices;

namespace Tolvar.Tools.Json;

// Texts that repeat through a document (member names from record to record, short values such as
// tags) are made into strings once: a text met again is answered by the string made for it before,
// from a small table indexed by a hash of its length and its first and last four characters.
internal sealed class TextCache
{
    private readonly string?[] slots;
    // Each slot's hash, so a text that is not there is told apart without reading the string.
    private readonly uint[] hashes;
    private readonly int longest;
    private readonly int shift;

    // slotCount is a power of two; texts longer than longest are rarely met twice and are not kept.
    public TextCache(int slotCount, int longest)
    {
        slots = new string?[slotCount];
        hashes = new uint[slotCount];
        this.longest = longest;
        shift = 32 - BitOperations.Log2((uint)slotCount);
    }

    public string TextOf(ReadOnlySpan<char> text)
    {
        if (text.Length == 0) return "";
        if (text.Length > longest) return text.ToString();
        var hash = HashOf(text);
        var index = (int)(hash >> shift);
        var slot = slots[index];
        if (hashes[index] == hash && slot is not null && text.SequenceEqual(slot)) return slot;
        hashes[index] = hash;
        return slots[index] = text.ToString();
    }

    private static uint HashOf(ReadOnlySpan<char> text)
    {
        ulong head, tail;
        if (text.Length >= 4)
        {
            var quads = MemoryMarshal.Cast<char, ulong>(text[..4]);
            head = quads[0];
            tail = MemoryMarshal.Cast<char, ulong>(text[^4..])[0];
        }
        else
        {
            head = text[0] | ((ulong)text[^1] << 16);
            tail = text[text.Length >> 1];
        }
        // The top bits of a product depend on every bit below them, so the slot is taken from the top.
        var mixed = ((head * 0x9E3779B97F4A7C15ul) ^ tail ^ (ulong)text.Length) * 0xC2B2AE3D27D4EB4Ful;
        return (uint)(mixed >> 32);
    }
}
