using System.Globalization;
using Rollway.Engine;

namespace Rollway.Sdk.RemoteConfig;

/// <summary>
/// One remote-configuration value, readable as text, bool, 64-bit integer or double. A missing value
/// reads as the type's empty value. A text that does not convert also reads as the empty value, with
/// a warning naming the key (a bool is "true" or "false" in any letter case, or "1" or "0").
/// </summary>
public readonly struct ConfigValue
{
    private readonly string? _text;
    private readonly string _key;
    private readonly Logger? _log;

    internal ConfigValue(string key, string? text, ValueSource source, Logger? log)
    {
        _key = key;
        _text = text;
        Source = source;
        _log = log;
    }

    public ValueSource Source { get; }

    public string StringValue => _text ?? "";

    public bool BooleanValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0)
                return false;
            return TryParseBoolean(text, out var flag) ? flag : Unconverted(false, "bool");
        }
    }

    public long LongValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0)
                return 0;
            return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ? number : Unconverted(0L, "64-bit integer");
        }
    }

    public double DoubleValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0)
                return 0;
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : Unconverted(0.0, "double");
        }
    }

    /// <summary>
    /// The one reading of a remote-configuration bool, for values, array elements and defaults alike:
    /// "true" or "false" in any letter case, or "1" or "0", blanks around it ignored.
    /// </summary>
    public static bool TryParseBoolean(string? text, out bool value)
    {
        var trimmed = text.AsSpan().Trim();
        if (bool.TryParse(trimmed, out value))
            return true;
        if (trimmed is "1" or "0")
        {
            value = trimmed[0] == '1';
            return true;
        }
        value = false;
        return false;
    }

    private T Unconverted<T>(T empty, string type)
    {
        _log?.Warning($"Remote config value of {_key} ('{_text}') is not a {type}; reading it as {empty}");
        return empty;
    }

    public override string ToString() => StringValue;
}
