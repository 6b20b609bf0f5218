using Quillo.Engine.Scene;

// Announces newly unlocked skins one after the other.
public sealed class SkinPopupManager : Component
{
    private readonly Queue<Skin> waiting = new();

    public int WaitingCount => waiting.Count;

    public void ShowUnlocks(List<Skin> skins)
    {
        foreach (var skin in skins) waiting.Enqueue(skin);
    }
}
