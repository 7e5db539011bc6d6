using Rollway.Engine;

namespace Quenlo.Essentials.QueueSystem;

/// <summary>Runs the menu's popup queue: when the scene starts the first popup that may be shown appears at once.</summary>
public class QueueManager : Component
{
    private MyQueue _menuQueue = new();

    public MyQueue MenuQueue
    {
        get => _menuQueue;
        set => _menuQueue = value ?? new MyQueue();
    }

    protected override void Start()
    {
        _menuQueue.AddQueue();
        _menuQueue.ShowNextQueue();
    }

    public void SetMenuQueue() => _menuQueue.AddQueue();

    public void ShowMenuNextQueue() => _menuQueue.ShowNextQueue();
}
