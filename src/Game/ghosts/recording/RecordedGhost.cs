namespace Quillo.Game.Ghosts.Recording;

// One recorded race run, filed as a ghost of the library: its save (name, spawn point, skin,
// duration, level file) and its ".ghost" bytes.
public sealed record RecordedGhost(int Level, GhostDifficulty Difficulty, GhostSave Save, byte[] Bytes);
