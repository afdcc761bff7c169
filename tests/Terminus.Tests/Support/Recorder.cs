/*
 * Each lifecycle override appends "Label.Moment" to Journal, so a test can compare the order of
 * calls, and giving several recorders the same list interleaves their entries.
 */
using Terminus.Platform.Core;

namespace Terminus.Tests.Support;

/// <summary>A component that writes each lifecycle moment it gets into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string> Journal = new();
    /// <summary>
    /// Read at each write, so entries made before it is set start with a bare dot.
    /// </summary>
    public string Label = "";
    public bool NotePhysics;

    private void Note(string moment) => Journal.Add($"{Label}.{moment}");

    protected override void OnCreate() => Note("Create");

    protected override void OnEnabled() => Note("Enabled");

    protected override void OnFirstFrame() => Note("FirstFrame");

    protected override void OnFrame() => Note("Frame");

    protected override void OnLateFrame() => Note("LateFrame");

    protected override void OnPhysicsStep()
    {
        // Physics steps are recorded only on request.
        if (NotePhysics) Note("PhysicsStep");
    }

    protected override void OnDisabled() => Note("Disabled");

    protected override void OnDestroyed() => Note("Destroyed");
}
