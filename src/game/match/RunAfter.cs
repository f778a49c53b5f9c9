using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// A task run once after a delay on behalf of an owner object; all of an owner's pending tasks can
/// be cancelled together. Each task lives on its own scene object named "RunAfter".
/// </summary>
public class RunAfter : Component
{
    private static readonly EngineSlot<Dictionary<GameObject, List<RunAfter>>> s_tasks = new(() => new());

    private static Dictionary<GameObject, List<RunAfter>> Tasks => s_tasks.Value;

    public GameObject? _owner;
    public Action? _task;
    private bool _running;

    public static RunAfter runAfter(GameObject owner, Action task, float time)
    {
        var holder = new GameObject(ObjectNames.RunAfter);
        var runner = holder.AddComponent<RunAfter>();
        if (!Tasks.TryGetValue(owner, out var list))
        {
            list = new List<RunAfter>();
            Tasks[owner] = list;
        }
        list.Add(runner);
        runner.runTask(owner, task, time);
        return runner;
    }

    public static void removeTasks(GameObject owner)
    {
        if (!Tasks.TryGetValue(owner, out var list)) return;
        foreach (var runner in list.ToArray()) runner.cleanUp();
        list.Clear();
    }

    public static void removeTask(GameObject owner, RunAfter task)
    {
        if (Tasks.TryGetValue(owner, out var list)) list.Remove(task);
    }

    /// <summary>How many tasks are still pending for the owner.</summary>
    public static int PendingCount(GameObject owner) => Tasks.TryGetValue(owner, out var list) ? list.Count : 0;

    public void runTask(GameObject owner, Action task, float time)
    {
        _owner = owner;
        _task = task;
        Invoke(_runTask, time);
    }

    public void _runTask()
    {
        _running = true;
        try
        {
            _task?.Invoke();
        }
        finally
        {
            // Whatever the task did, even failing or cancelling its own owner's tasks (this one
            // included), the task object is disposed of once, here.
            _running = false;
            if (_owner != null) removeTask(_owner, this);
            CancelInvoke();
            _task = null;
            Destroy(GameObject);
        }
    }

    public void cleanUp()
    {
        if (_running)
        {
            // Still running its task: it tidies itself up when the task returns.
            return;
        }
        CancelInvoke();
        _task = null;
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_owner != null) removeTask(_owner, this);
        if (_owner != null && Tasks.TryGetValue(_owner, out var list) && list.Count == 0) Tasks.Remove(_owner);
    }
}
