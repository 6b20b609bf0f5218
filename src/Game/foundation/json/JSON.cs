namespace Tolvar.Tools.Json;

// Short entry point for callers that only parse.
public static class JSON
{
    public static JSONNode? Parse(string? aJSON) => JSONNode.Parse(aJSON);
}
