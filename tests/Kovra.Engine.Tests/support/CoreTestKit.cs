using System.Collections;

namespace Kovra.Engine.Tests;

/// <summary>Collects what happened, in order, so a test can compare the whole story at once.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
    public override string ToString() => string.Join(" ", Lines);
}

/// <summary>A behaviour that writes every life-cycle call to its journal.</summary>
public class Probe : MonoBehaviour
{
    public Journal? Journal;
    public string Label = "";
    public bool Awoke;

    private void Note(string what) => Journal?.Add(Label.Length == 0 ? what : Label + "." + what);

    protected internal override void Awake() { Awoke = true; Note("Awake"); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note("Pause:" + paused);
    protected internal override void OnApplicationFocus(bool focused) => Note("Focus:" + focused);
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>Runs a routine body handed to it; used to own routines in tests.</summary>
public sealed class RoutineHost : MonoBehaviour
{
    public Routine? Run(IEnumerator body) => StartCoroutine(body);
}

/// <summary>Captures log output of a host so a test can check that a fault was reported.</summary>
public sealed class LogCapture
{
    public readonly List<(LogLevel Level, string Message)> Entries = new();
    public LogCapture() { Kovra.Engine.Log.AddSink((l, m) => Entries.Add((l, m))); }
    public int Errors => Entries.Count(e => e.Level == LogLevel.Error);
}

public static class Kit
{
    public static GameHost NewHost() => new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "kovra-engine-tests") });

    public static T Make<T>(string name, Journal journal, string label = "") where T : Probe, new()
        => new GameObject(name).AddComponent<T>(p => { p.Journal = journal; p.Label = label; });
}
