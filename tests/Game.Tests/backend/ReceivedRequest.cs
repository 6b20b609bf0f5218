namespace Quillo.Game.Tests.Backend;

// One request as the fake backend read it: its path and its form fields, decoded.
internal sealed record ReceivedRequest(string Method, string Path, string ContentType, IReadOnlyDictionary<string, string> Fields)
{
    public string Field(string name) => Fields.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException("no field " + name + " in the request to " + Path);
}
