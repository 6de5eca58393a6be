using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>A shared list of "name:hook" entries, written by <see cref="Probe"/> components.</summary>
public sealed class HookLog
{
    public readonly List<string> Entries = new();

    public void Add(string entry) => Entries.Add(entry);

    public string[] Take()
    {
        string[] all = Entries.ToArray();
        Entries.Clear();
        return all;
    }
}

/// <summary>Records every hook it receives as "label:Hook".</summary>
public class Probe : Component
{
    public HookLog? Log;
    public string Label = "";
    public Action<Probe>? OnAwakeDo;
    public Action<Probe>? OnStartDo;
    public Action<Probe>? OnUpdateDo;

    private void Write(string hook) => Log?.Add(Label + ":" + hook);

    protected override void Awake()
    {
        // Components added through AddComponent get their fields after Awake; pick the log up from a static slot.
        Log ??= Pending.Log;
        Label = Label.Length == 0 ? Pending.Label : Label;
        Write("Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");
    protected override void Start()
    {
        Write("Start");
        OnStartDo?.Invoke(this);
    }
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void Update()
    {
        Write("Update");
        OnUpdateDo?.Invoke(this);
    }
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationQuit() => Write("OnApplicationQuit");

    /// <summary>Where a probe created by AddComponent finds its log and label during Awake.</summary>
    [ThreadStatic] public static (HookLog? Log, string Label) Pending;

    public static Probe Add(GameObject obj, HookLog log, string label)
    {
        Pending = (log, label);
        try
        {
            return obj.AddComponent<Probe>();
        }
        finally
        {
            Pending = (null, "");
        }
    }
}
