using System.Collections;
using Engine.Core;

namespace Framework.Tasking;

/// <summary>Runs tasks one after another, in the order they were added, on one host behaviour.</summary>
public sealed class TaskManager
{
    private readonly Queue<Task> _tasks = new();
    private readonly Behaviour _host;
    private readonly Action _updateQueue;
    private Task? _currentTask;

    public TaskManager(Behaviour host)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _updateQueue = UpdateQueue;
    }

    /// <summary>Queues the work; starts it at once when the manager is idle. <paramref name="callback"/> runs before the next task starts.</summary>
    public void AddTask(IEnumerator action, Action? callback)
    {
        var task = new Task(_host, action);
        task.Subscribe(callback);
        _tasks.Enqueue(task);
        if (_currentTask is null)
            UpdateQueue();
    }

    /// <summary>Stops the current task for good (its callback never runs); the queue waits for <see cref="Restore"/> or the next <see cref="AddTask"/>.</summary>
    public void Break()
    {
        if (_currentTask is null)
            return;
        _currentTask.Stop();
        _currentTask = null;
    }

    /// <summary>Starts the next queued task, even while another one runs.</summary>
    public void Restore() => UpdateQueue();

    public void Clear()
    {
        Break();
        _tasks.Clear();
    }

    private void UpdateQueue()
    {
        _currentTask = GetNextTask();
        _currentTask?.Subscribe(_updateQueue).Start();
    }

    private Task? GetNextTask() => _tasks.Count >= 1 ? _tasks.Dequeue() : null;
}
