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
            if (bool.TryParse(text, out var flag))
                return flag;
            if (text is "1" or "0")
                return text == "1";
            return Unconverted(false, "bool");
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

    private T Unconverted<T>(T empty, string type)
    {
        _log?.Warning($"Remote config value of {_key} ('{_text}') is not a {type}; reading it as {empty}");
        return empty;
    }

    public override string ToString() => StringValue;
}
