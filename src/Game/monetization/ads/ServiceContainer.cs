namespace Tolvar.Services.Monetization;

// One service of the facade and how its start went: 0 not started (or still starting), 1 started
// correctly, -1 failed to start.
public sealed class ServiceContainer<T> where T : class, new()
{
    public ServiceContainer()
    {
        Service = new T();
    }

    public ServiceContainer(T? instance)
    {
        Service = instance;
    }

    public int CorrectlyInit { get; set; }

    public T? Service { get; }

    public bool IsCorrectlyInit => CorrectlyInit > 0;
}
