// The garbage of building a level is collected as the level is finished, before its player spawns.
// Building allocates a lot and play almost nothing: left alone, the runtime's youngest generation
// fills some way into play (or at the end screen) with the built level and whatever the level
// before it left, and a collection of 6-25 ms, which may also start the runtime's background
// collection thread, lands in a frame the player plays. Collected here, play and the end screen
// start with the whole young budget and allocate too little to fill it. The collection is full and
// blocking, so that no background collection begun here is still running, and pausing the game,
// once play has started.
public static class BuiltLevelCollection
{
    public static void Collect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
}
