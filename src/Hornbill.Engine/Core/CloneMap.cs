namespace Hornbill.Engine.Core;

/// <summary>Maps originals to copies during one instantiation, so references inside the copied tree point to the copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _copies[original] = copy;

    /// <summary>The copy of <paramref name="value"/> if it is inside the copied tree, else <paramref name="value"/> itself.</summary>
    public T Remap<T>(T value) where T : class =>
        _copies.TryGetValue(value, out var copy) ? (T)copy : value;

    public object? RemapObject(object? value) =>
        value is not null && _copies.TryGetValue(value, out var copy) ? copy : value;
}

/// <summary>A field value that knows how to copy itself for an instantiation (for example a bindable event).</summary>
public interface ICloneableValue
{
    object CloneFor(CloneMap map);
}
