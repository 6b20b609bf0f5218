namespace Tolvar.Services.GameTools.PatternSpawner;

// Marks an enum field that is edited as a set of flags.
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagAttribute : Attribute
{
}
