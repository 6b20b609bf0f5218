using Quillo.Engine.Time;

namespace Quillo.Engine.Routines;

// Resumes the world's routines once per frame after the updates, and again at the end of the frame.
internal sealed class RoutineScheduler
{
    private readonly List<Routine> running = new();

    public int Count => running.Count;

    // A routine ended and started again within a frame is still listed: it is listed once.
    public void Add(Routine routine)
    {
        if (routine.isScheduled) return;
        routine.isScheduled = true;
        running.Add(routine);
    }

    public void Resume(GameClock clock, bool endOfFrame)
    {
        var view = new GameClockView(clock);
        // Routines started during this pass took their first step already; they wait for a later frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsDue(view, endOfFrame)) routine.Advance();
        }
        running.RemoveAll(static routine =>
        {
            if (routine.IsRunning) return false;
            routine.isScheduled = false;
            return true;
        });
    }
}
