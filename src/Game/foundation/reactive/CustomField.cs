namespace Tolvar.Tools.Reactive;

// A key and a value.
public sealed class CustomField<T>(string key, T value)
{
    public string Key { get; set; } = key;
    public T Value { get; set; } = value;
}
