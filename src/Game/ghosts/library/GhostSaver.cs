using Quillo.Engine.Content;

// The library of recorded runs that race as opponents, and its record mode. It holds no ghost yet.
public sealed class GhostSaver : SettingsAsset
{
    // Record mode: the real player is recorded, the race has no opponents and the level played is levelToSave.
    public bool saveReplay;
    public string nameToSave = "PlayerReplaySave";
    // The Race mode plays levelToSave also outside record mode.
    public bool forceLevelRace;
    public int spawnPointToSave = 1;
    // Race level index, from 0.
    public int levelToSave;
}
