namespace Tolvar.Services.GameTools;

public static class TimeManipulation
{
    // Time scale t and a physics step of 0.02 s × t, as Extensions.SetTimeScale.
    public static void SetTimeScale(float timeScale) => global::Extensions.SetTimeScale(timeScale);
}
