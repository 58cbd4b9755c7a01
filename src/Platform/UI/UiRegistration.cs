using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// Whether a toolkit component stands on the UI system's lists. A component can go dark and then
/// be removed, or go live twice through its object and itself; the flag keeps it listed once and
/// dropped once. An engine without a UI system lists nothing.
/// </summary>
internal struct UiRegistration
{
    private bool _registered;

    /// <summary>
    /// Lists or drops <paramref name="owner"/> when <paramref name="live"/> differs from its
    /// current state. The callbacks should be static lambdas, so nothing is allocated per call.
    /// </summary>
    public void Set<T>(T owner, bool live, Action<UiSystem, T> register, Action<UiSystem, T> unregister)
        where T : Component
    {
        UiSystem? ui = UiSystem.Find(owner.Engine);
        if (ui is null || live == _registered)
        {
            return;
        }
        _registered = live;
        if (live)
        {
            register(ui, owner);
        }
        else
        {
            unregister(ui, owner);
        }
    }
}
