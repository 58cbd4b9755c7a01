/*
 * Gives the tests a component that notes the engine's lifecycle calls in order and can run test
 * code inside two of them. Each override adds "Label.Hook" to Calls; creation and frame hooks then
 * invoke an optional callback, so the entry is there even if the callback throws.
 */
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Core;

/// <summary>A component that writes every hook it receives into a shared list.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Assign one list to several recorders to see the order of hooks across components; Label then
    /// tells them apart.
    /// </summary>
    public List<string> Calls { get; set; } = new();
    public string Label { get; set; } = "";
    public bool RecordPhysics { get; set; }
    public Action<Recorder>? OnFrameAction { get; set; }
    public Action<Recorder>? OnCreatedAction { get; set; }

    private void Add(string hook) => Calls.Add($"{Label}.{hook}");

    protected internal override void OnCreated()
    {
        Add("Created");
        OnCreatedAction?.Invoke(this);
    }

    protected internal override void OnActivated() => Add("Activated");
    protected internal override void OnDeactivated() => Add("Deactivated");
    protected internal override void OnFirstFrame() => Add("FirstFrame");

    protected internal override void OnFrame()
    {
        Add("Frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Add("LateFrame");
    protected internal override void OnPhysicsStep()
    {
        // Physics steps are left out unless asked for, so expected lists need not allow for them.
        if (RecordPhysics)
        {
            Add("PhysicsStep");
        }
    }
    protected internal override void OnRemoved() => Add("Removed");
    protected internal override void OnQuit() => Add("Quit");
}
