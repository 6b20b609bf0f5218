using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Tolvar.Tools.Singletons;

// The race against recorded ghosts. The library holds no ghost yet, so a race has no opponents:
// the player's spawn point is drawn and the race starts at once.
public sealed class RaceGhostsManager : SerializedSingleton<RaceGhostsManager>
{
    public GhostSaver? saver;
    public int nbOpponents = 1;

    [NonSerialized] public int level;
    [NonSerialized] public int playerSpawnPoint;
    [NonSerialized] public bool racing;
    [NonSerialized] public int finished;
    [NonSerialized] public TextRenderer? countText;

    public int myRank { get; private set; } = -1;

    private bool IsRecording => saver?.saveReplay == true;

    // Prepares the race on a level (index from 0) and answers the player's spawn point.
    public int Init(int level)
    {
        if (IsRecording) return saver!.spawnPointToSave;
        this.level = level;
        playerSpawnPoint = EngineRandom.Range(0, nbOpponents + 1);
        return playerSpawnPoint;
    }

    public void SetupStartingUI(Vector2 playerSpawnPosition, TextRenderer? text)
    {
        if (IsRecording) return;
        countText = text;
    }

    // With no opponent to wait for, the race starts at once.
    public void StartRace(Action spawnPlayer)
    {
        if (!IsRecording)
        {
            finished = 0;
            myRank = -1;
            racing = true;
        }
        spawnPlayer();
    }

    public void PlayerFinished()
    {
        if (IsRecording || GameManager.Instance?.levelManager?.gameMode != LevelsManager.GameMode.Race) return;
        finished++;
        myRank = finished;
    }

    public void StopRace() => racing = false;
}
