/*
 * Records lifecycle hooks as text in a list that several probes can share, so that one list shows
 * their order across a tree of objects.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string>? Journal;
    public string Label = "p";
    public Action? OnAwake, OnStart, OnUpdate;

    /// <summary>
    /// Does nothing while Journal is null; the label "root" gives "root.Awake".
    /// </summary>
    void Note(string hook) => Journal?.Add($"{Label}.{hook}");

    /// <summary>
    /// The hook is noted before the callback runs, so entries the callback causes come after it.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
