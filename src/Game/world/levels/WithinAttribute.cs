/// <summary>The range a number of a level file must lie in, checked when the file is read (<see cref="LevelFileCheck"/>).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WithinAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}

/// <summary>A text (or list of texts) of a level file that must be a colour like "#FF6B6B".</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ColourTextAttribute : Attribute;
