/*
 * Turns engine callbacks into strings such as "r.Awake", so a test can compare the order of calls
 * as a plain list. Recorders share a journal only when they are given the same list; otherwise
 * each starts with its own.
 */
namespace Delve.Engine.Tests;

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "r";

    /// <summary>
    /// Off by default, so fixed steps stay out of the journal unless a test asks for them.
    /// </summary>
    public bool RecordFixed { get; set; }

    public Action<Recorder>? OnStartDo { get; set; }

    public Action<Recorder>? OnUpdateDo { get; set; }

    public void Ping() => Journal.Add($"{Tag}.Ping@{World.Time.Time:0.00}");

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start()
    {
        Journal.Add($"{Tag}.Start");
        // Runs after the entry is added, so whatever the callback journals follows this Start.
        OnStartDo?.Invoke(this);
    }

    protected override void Update()
    {
        Journal.Add($"{Tag}.Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void FixedUpdate()
    {
        if (RecordFixed)
        {
            Journal.Add($"{Tag}.Fixed");
        }
    }

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}

[RunOrder(-100)]
public sealed class EarlyRecorder : Recorder;

[RunOrder(100)]
public sealed class LateRecorder : Recorder;
