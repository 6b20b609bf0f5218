namespace Tolvar.Tools.Scenes;

// Marks a class whose inspector the editor draws with its own code.
[AttributeUsage(AttributeTargets.Class)]
public sealed class CustomEditor : Attribute
{
}
