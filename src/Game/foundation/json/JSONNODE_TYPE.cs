namespace Tolvar.Tools.Json;

// The kind of a node, as stored in the binary form; there is deliberately no 0.
public enum JSONNODE_TYPE
{
    Array = 1,
    Object = 2,
    String = 3,
    Number = 4,
    NullValue = 5,
    Boolean = 6,
    None = 7,
    Binary = 8,
}
