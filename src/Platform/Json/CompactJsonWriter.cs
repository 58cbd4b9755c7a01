using System.Globalization;
using System.Text;

namespace Snowdrift.Platform.Json;

/// <summary>
/// Writes compact JSON (no whitespace, members in the order written) into a
/// <see cref="StringBuilder"/>, with the number and string texts of <see cref="JsonText"/>.
/// </summary>
/// <remarks>
/// One instance is meant to be kept and reused: <see cref="Reset"/> clears the text and the
/// nesting state and keeps the buffers, so that a steady stream of documents allocates nothing
/// but the final strings. Not thread-safe. Misuse (a member name inside an array, a value in an
/// object without a name, unbalanced ends, two top-level values) throws
/// <see cref="InvalidOperationException"/>; a value that has no JSON text throws
/// <see cref="ArgumentException"/> naming the member. After any exception the text written so
/// far is incomplete: callers discard it (and write no file from it).
/// </remarks>
public sealed class CompactJsonWriter
{
    private readonly StringBuilder _builder;
    private bool[] _isObject = new bool[8];
    private int _depth;
    private bool _needsComma;
    private bool _afterName;
    private bool _rootDone;
    private string? _memberName;

    /// <summary>Creates a writer with its own builder.</summary>
    public CompactJsonWriter()
        : this(new StringBuilder(256))
    {
    }

    /// <summary>Creates a writer that appends to <paramref name="builder"/> (not cleared).</summary>
    public CompactJsonWriter(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builder = builder;
    }

    /// <summary>The text written so far.</summary>
    public StringBuilder Builder => _builder;

    /// <summary>True when one complete top-level value has been written.</summary>
    public bool IsComplete => _rootDone && _depth == 0;

    /// <summary>Clears the text and the nesting state; the buffers are kept.</summary>
    public void Reset()
    {
        _builder.Clear();
        _depth = 0;
        _needsComma = false;
        _afterName = false;
        _rootDone = false;
        _memberName = null;
    }

    /// <summary>The text written so far.</summary>
    public override string ToString() => _builder.ToString();

    /// <summary>Begins an object as a value.</summary>
    public void WriteStartObject()
    {
        BeforeValue();
        _builder.Append('{');
        Push(isObject: true);
    }

    /// <summary>Writes a member name and begins an object as its value.</summary>
    public void WriteStartObject(string name)
    {
        WritePropertyName(name);
        WriteStartObject();
    }

    /// <summary>Ends the innermost object.</summary>
    public void WriteEndObject() => Pop(isObject: true, '}');

    /// <summary>Begins an array as a value.</summary>
    public void WriteStartArray()
    {
        BeforeValue();
        _builder.Append('[');
        Push(isObject: false);
    }

    /// <summary>Writes a member name and begins an array as its value.</summary>
    public void WriteStartArray(string name)
    {
        WritePropertyName(name);
        WriteStartArray();
    }

    /// <summary>Ends the innermost array.</summary>
    public void WriteEndArray() => Pop(isObject: false, ']');

    /// <summary>Writes a member name; the next call writes its value.</summary>
    public void WritePropertyName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_depth == 0 || !_isObject[_depth - 1] || _afterName)
        {
            throw new InvalidOperationException($"A member name (\"{name}\") can only be written inside an object, before its value.");
        }
        if (_needsComma)
        {
            _builder.Append(',');
        }
        JsonText.AppendEscapedString(_builder, name);
        _builder.Append(':');
        _afterName = true;
        _memberName = name;
    }

    /// <summary>Writes a string value, or null when <paramref name="value"/> is null.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteNull();
            return;
        }
        BeforeValue();
        JsonText.AppendEscapedString(_builder, value);
        AfterValue();
    }

    /// <summary>Writes a member with a string value (null when <paramref name="value"/> is null).</summary>
    public void WriteString(string name, string? value)
    {
        WritePropertyName(name);
        WriteString(value);
    }

    /// <summary>Writes an integer as plain decimal digits.</summary>
    public void WriteNumber(long value)
    {
        BeforeValue();
        Span<char> text = stackalloc char[20];
        value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        _builder.Append(text[..length]);
        AfterValue();
    }

    /// <summary>Writes a member with an integer value.</summary>
    public void WriteNumber(string name, long value)
    {
        WritePropertyName(name);
        WriteNumber(value);
    }

    /// <summary>Writes an integer as plain decimal digits.</summary>
    public void WriteNumber(int value) => WriteNumber((long)value);

    /// <summary>Writes a member with an integer value.</summary>
    public void WriteNumber(string name, int value)
    {
        WritePropertyName(name);
        WriteNumber((long)value);
    }

    /// <summary>Writes a 32-bit float by the rule of <see cref="JsonText.FormatSingle"/>.</summary>
    /// <exception cref="ArgumentException">The value is not finite; nothing is written.</exception>
    public void WriteNumber(float value)
    {
        if (!float.IsFinite(value))
        {
            throw NotFinite(value, PendingName);
        }
        BeforeValue();
        JsonText.AppendSingle(_builder, value);
        AfterValue();
    }

    /// <summary>Writes a member with a 32-bit float value.</summary>
    /// <exception cref="ArgumentException">The value is not finite.</exception>
    public void WriteNumber(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            throw NotFinite(value, name);
        }
        WritePropertyName(name);
        WriteNumber(value);
    }

    /// <summary>Writes a 64-bit float by the rule of <see cref="JsonText.FormatDouble"/>.</summary>
    /// <exception cref="ArgumentException">The value is not finite; nothing is written.</exception>
    public void WriteNumber(double value)
    {
        if (!double.IsFinite(value))
        {
            throw NotFinite(value, PendingName);
        }
        BeforeValue();
        JsonText.AppendDouble(_builder, value);
        AfterValue();
    }

    /// <summary>Writes a member with a 64-bit float value.</summary>
    /// <exception cref="ArgumentException">The value is not finite.</exception>
    public void WriteNumber(string name, double value)
    {
        if (!double.IsFinite(value))
        {
            throw NotFinite(value, name);
        }
        WritePropertyName(name);
        WriteNumber(value);
    }

    /// <summary>Writes true or false.</summary>
    public void WriteBoolean(bool value)
    {
        BeforeValue();
        _builder.Append(value ? "true" : "false");
        AfterValue();
    }

    /// <summary>Writes a member with a boolean value.</summary>
    public void WriteBoolean(string name, bool value)
    {
        WritePropertyName(name);
        WriteBoolean(value);
    }

    /// <summary>Writes null.</summary>
    public void WriteNull()
    {
        BeforeValue();
        _builder.Append("null");
        AfterValue();
    }

    /// <summary>Writes a member whose value is null.</summary>
    public void WriteNull(string name)
    {
        WritePropertyName(name);
        WriteNull();
    }

    /// <summary>
    /// Writes a boxed value by its type: null, <see cref="string"/>, <see cref="bool"/>, the
    /// integer types (as decimal digits), <see cref="float"/> and <see cref="double"/>.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// Another type, or a float that is not finite; the message names the member. Nothing is written.
    /// </exception>
    public void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                WriteNull();
                break;
            case string text:
                WriteString(text);
                break;
            case bool flag:
                WriteBoolean(flag);
                break;
            case int number:
                WriteNumber((long)number);
                break;
            case long number:
                WriteNumber(number);
                break;
            case float number:
                WriteNumber(number);
                break;
            case double number:
                WriteNumber(number);
                break;
            case short number:
                WriteNumber((long)number);
                break;
            case byte number:
                WriteNumber((long)number);
                break;
            case sbyte number:
                WriteNumber((long)number);
                break;
            case ushort number:
                WriteNumber((long)number);
                break;
            case uint number:
                WriteNumber((long)number);
                break;
            case ulong number:
                WriteUnsigned(number);
                break;
            default:
                throw Unsupported(value, PendingName);
        }
    }

    /// <summary>Writes a member with a boxed value (see <see cref="WriteValue(object?)"/>).</summary>
    /// <exception cref="ArgumentException">The value has no JSON text; the message names the member.</exception>
    public void WriteValue(string name, object? value)
    {
        // Checked before the name goes out, so that a refused value leaves no dangling member.
        switch (value)
        {
            case float number when !float.IsFinite(number):
                throw NotFinite(number, name);
            case double number when !double.IsFinite(number):
                throw NotFinite(number, name);
            case null or string or bool or int or long or float or double or short or byte or sbyte or ushort or uint or ulong:
                break;
            default:
                throw Unsupported(value, name);
        }
        WritePropertyName(name);
        WriteValue(value);
    }

    private void WriteUnsigned(ulong value)
    {
        BeforeValue();
        Span<char> text = stackalloc char[20];
        value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        _builder.Append(text[..length]);
        AfterValue();
    }

    // The member whose value is due next, or null inside an array or at the top level.
    private string? PendingName => _afterName ? _memberName : null;

    private ArgumentException NotFinite(double value, string? name)
    {
        string what = double.IsNaN(value) ? "NaN" : value > 0 ? "positive infinity" : "negative infinity";
        return new ArgumentException($"{Describe(name)} is {what}, which has no JSON text: only finite numbers can be stored.", nameof(value));
    }

    private ArgumentException Unsupported(object value, string? name)
    {
        return new ArgumentException(
            $"{Describe(name)} is of type {value.GetType()}, which has no JSON text here: use a text, an integer, a float, a boolean or null.",
            nameof(value));
    }

    private string Describe(string? name)
    {
        if (name is not null)
        {
            return $"The value of \"{name}\"";
        }
        return _depth > 0 ? "An array element" : "The value";
    }

    private void BeforeValue()
    {
        if (_depth == 0)
        {
            if (_rootDone)
            {
                throw new InvalidOperationException("A JSON text holds one top-level value; it is already written.");
            }
            return;
        }
        if (_isObject[_depth - 1])
        {
            if (!_afterName)
            {
                throw new InvalidOperationException("A value inside an object needs a member name first.");
            }
            return;
        }
        if (_needsComma)
        {
            _builder.Append(',');
        }
    }

    private void AfterValue()
    {
        _afterName = false;
        _needsComma = true;
        if (_depth == 0)
        {
            _rootDone = true;
        }
    }

    private void Push(bool isObject)
    {
        if (_depth == _isObject.Length)
        {
            Array.Resize(ref _isObject, _depth * 2);
        }
        _isObject[_depth++] = isObject;
        _needsComma = false;
        _afterName = false;
    }

    private void Pop(bool isObject, char close)
    {
        if (_depth == 0 || _isObject[_depth - 1] != isObject || _afterName)
        {
            string kind = isObject ? "object" : "array";
            throw new InvalidOperationException($"No open {kind} to end here.");
        }
        _builder.Append(close);
        _depth--;
        AfterValue();
    }
}
