/*
 * Records lifecycle calls from all instances in one static list, so a test can check their order
 * across several objects.
 */
using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

/// <summary>A behaviour that writes each lifecycle call as "name.Method" into a shared log.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> log = new();
    /// <summary>
    /// Runs only from inside Awake, after that call is logged; assigning it later has no effect.
    /// </summary>
    public Action<Recorder>? onAwake;

    string Tag => gameObject.name;

    protected internal override void Awake()
    {
        log.Add(Tag + ".Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => log.Add(Tag + ".OnEnable");
    protected internal override void Start() => log.Add(Tag + ".Start");
    protected internal override void Update() => log.Add(Tag + ".Update");
    protected internal override void OnDisable() => log.Add(Tag + ".OnDisable");
    protected internal override void OnDestroy() => log.Add(Tag + ".OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => log.Add($"{Tag}.Focus({hasFocus})");

    /// <summary>
    /// Returns a copy and empties the log, so each call yields only what happened since the
    /// previous one.
    /// </summary>
    public static List<string> Take()
    {
        var taken = log.ToList();
        log.Clear();
        return taken;
    }
}
