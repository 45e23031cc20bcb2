using System.Collections;

namespace Hornbill.Engine.Web;

/// <summary>
/// The fields of a URL-encoded form POST, kept in the order they were added (services read them positionally
/// in logs and some compare the raw body). A name may appear more than once.
/// </summary>
public sealed class WebForm : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    /// <summary>Appends a field; a null value is sent as an empty one.</summary>
    public WebForm AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>Appends an integer field as invariant decimal text.</summary>
    public WebForm AddField(string name, long value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public int Count => _fields.Count;

    /// <summary>The value of the first field named <paramref name="name"/>, or null.</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var f in _fields) if (f.Key == name) return f.Value;
            return null;
        }
    }

    /// <summary>The body as sent: <c>name=value</c> pairs joined by <c>&amp;</c>, spaces as <c>+</c>.</summary>
    public string Encode()
    {
        using var content = new FormUrlEncodedContent(_fields);
        return content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    internal HttpContent ToContent() => new FormUrlEncodedContent(_fields);

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
