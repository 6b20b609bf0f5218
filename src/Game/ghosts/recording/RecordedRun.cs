namespace Quillo.Game.Ghosts.Recording;

// A race run played in record mode: the bytes of its ".ghost" file and the recording's length in
// seconds (from the player's spawn to the end of the finish slow motion).
public sealed record RecordedRun(byte[] Bytes, float Length);
