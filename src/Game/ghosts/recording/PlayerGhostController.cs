using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Revenbloom;

// Records the real player's run as a ghost while the ghost library is in record mode, from the
// moment the player is placed until its finish; the menu's dummy and normal play record nothing.
public sealed class PlayerGhostController : Component
{
    public const string NameToRecord = "PlayerRecord";

    public PlayerController? controller;
    public GhostSaver? ghostSaver;
    public Color GhostColor = new(255, 255, 255, 128);
    public Ghostable2D[] objectsToGhost = [];

    [NonSerialized] public bool recording;

    private bool listens;

    // Record mode is on.
    public bool saveToSettingsAsset => ghostSaver?.saveReplay == true;

    private bool IsReal => controller?.isReal == true;

    // Called by the player as it is placed at creation.
    public void Spawn()
    {
        if (!IsReal || !saveToSettingsAsset) return;
        recording = true;
        Phantra2D.instance?.startRecording(objectsToGhost, NameToRecord);
    }

    // Called once the finish slow motion is over.
    public void StopRecording()
    {
        if (!saveToSettingsAsset || !recording) return;
        Phantra2D.instance?.stopRecording(NameToRecord);
        recording = false;
    }

    public void SetGhostAlpha()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        renderer.color = IsReal && saveToSettingsAsset ? GhostColor : Color.White;
    }

    // A respawn goes on in the same recording.
    public void Respawn()
    {
    }

    protected override void OnStart()
    {
        if (!IsReal) return;
        Phantra2D.OnFinished += onFinished;
        listens = true;
    }

    // A player that leaves before its finish keeps the run so far.
    protected override void OnDestroyed()
    {
        if (IsReal && recording) StopRecording();
        if (listens) Phantra2D.OnFinished -= onFinished;
        listens = false;
    }

    private void onFinished(string id)
    {
    }
}
