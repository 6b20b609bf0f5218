using Quillo.Engine.Async;

namespace Tolvar;

// The SDK's entry. Its services start from the device's own data, so there is nothing to wait for yet.
public static class SDK
{
    public static Promise<bool> InitServices() => Promise<bool>.Resolved(true);
}
