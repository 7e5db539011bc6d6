namespace Rollway.Engine;

/// <summary>
/// A tween of one value, read and written either through a getter and a setter or through shared
/// accessors of a target object (the transform shortcuts use those, so they capture nothing).
/// </summary>
internal sealed class ValueTween<T, TMath> : TweenCore
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    public Func<T>? Getter;
    public Action<T>? Setter;
    public Func<object, T>? TargetGetter;
    public Action<object, T>? TargetSetter;
    public T StartValue;
    public T EndValue;
    private T _change;

    protected override void Startup()
    {
        StartValue = Read();
        if (Relative)
            EndValue = TMath.Add(StartValue, EndValue);
        _change = TMath.Difference(StartValue, EndValue);
    }

    protected override void Apply(float eased, int increment)
    {
        if (increment == 0)
        {
            Write(TMath.Lerp(StartValue, EndValue, eased));
            return;
        }
        var offset = TMath.Repeat(_change, increment);
        Write(TMath.Lerp(TMath.Add(StartValue, offset), TMath.Add(EndValue, offset), eased));
    }

    private T Read() => TargetGetter is not null ? TargetGetter(Target!) : Getter!();

    private void Write(T value)
    {
        if (TargetSetter is not null)
            TargetSetter(Target!, value);
        else
            Setter!(value);
    }

    public override void Reset()
    {
        base.Reset();
        Getter = null;
        Setter = null;
        TargetGetter = null;
        TargetSetter = null;
        StartValue = EndValue = _change = default;
    }
}
