namespace Quillo.Engine.Content;

// Marks a non-public field as part of a component's stored values (copied by Instantiate, read from content files).
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
