namespace Quillo.Engine.Content;

// What the content loader fills in an event field: its stored calls, bound for the value it passes.
internal interface IStoredCalls
{
    // The type of the value each invocation passes; null for events without one.
    Type? PassedType { get; }

    void ReplaceStoredCalls(List<StoredCall> stored);
}
