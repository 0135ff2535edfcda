/*
 * Turns hook calls into strings such as "r.create", built from Id and the hook's name, so that a
 * test can compare the order of calls across several components as one list.
 */
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "r";
    /// <summary>
    /// Off by default: the fixed, early, update and late hooks would otherwise add entries per
    /// frame and bury the create-to-destroy order.
    /// </summary>
    public bool RecordFrames { get; set; }

    private void Note(string hook) => Journal.Add(Id + "." + hook);

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected internal override void OnFixedStep() { if (RecordFrames) Note("fixed"); }
    protected internal override void OnEarlyUpdate() { if (RecordFrames) Note("early"); }
    protected internal override void OnUpdate() { if (RecordFrames) Note("update"); }
    protected internal override void OnLateUpdate() { if (RecordFrames) Note("late"); }
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected internal override void OnApplicationQuit() => Note("quit");
}
