/*
 * Chooses between two JSON text layouts; an unset value means Compact.
 */
namespace Tolvar.Tools.Json;

public enum JSON_TEXTMODE
{
    Compact = 0,
    Indent = 1,
}
