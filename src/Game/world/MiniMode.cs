using Rollway.Engine;

/// <summary>Shows one of a set of alternative objects, stepping right or left with wrap-around.</summary>
public sealed class MiniMode : Component
{
    private int _clickIndex;

    public GameObject[] Modes { get; set; } = [];

    /// <summary>The index of the object shown last.</summary>
    public int ClickIndex => _clickIndex;

    public void Click(bool right)
    {
        if (Modes.Length == 0)
            return;
        if (right)
            _clickIndex = _clickIndex + 1 >= Modes.Length ? 0 : _clickIndex + 1;
        else
            _clickIndex = _clickIndex - 1 < 0 ? Modes.Length - 1 : _clickIndex - 1;
        foreach (var mode in Modes)
        {
            if (mode != null)
                mode.SetActive(false);
        }
        if (Modes[_clickIndex] != null)
            Modes[_clickIndex].SetActive(true);
    }
}
