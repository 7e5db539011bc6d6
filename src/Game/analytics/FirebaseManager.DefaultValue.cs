namespace VelmoraAssets.Firebase;

public partial class FirebaseManager
{
    /// <summary>One designer-set remote-configuration default: its key, its value written as text, and its type.</summary>
    public record struct DefaultValue(string Key, string Value, DefaultValue.ValueType Type)
    {
        public enum ValueType
        {
            String = 0,
            Bool = 1,
            Long = 2,
            Double = 3,
        }
    }
}
