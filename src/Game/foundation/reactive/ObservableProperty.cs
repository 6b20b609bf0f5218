namespace Tolvar.Tools.Reactive;

// A value with one change callback, called on every set before the new value is stored.
public sealed class ObservableProperty<T>
{
    public delegate void OnChange(T previousValue, T currentValue);

    private T value;

    public ObservableProperty()
    {
        value = default!;
    }

    public ObservableProperty(T initialValue)
    {
        value = initialValue;
    }

    public OnChange? OnValueChanged { get; set; }

    // The callback still reads the previous value through Value.
    public T Value
    {
        get => value;
        set
        {
            NotifyChange(this.value, value);
            this.value = value;
        }
    }

    public static implicit operator T(ObservableProperty<T> property) => property.Value;

    public void NotifyChange(T previousValue, T currentValue) => OnValueChanged?.Invoke(previousValue, currentValue);
}
