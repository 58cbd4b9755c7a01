/*
 * Finds by reflection which Component hooks a type overrides, and caches the answer per type as
 * bit flags. Lifecycle stores the mask when a component is attached, then chooses its hook lists,
 * start queueing and trigger delivery from it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Snowdrift.Platform.Scenes;

/// <summary>Which per-frame hooks a component type overrides, so the frame skips the rest.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Trigger = 8,
    Quit = 16,
    FirstFrame = 32,
}

internal static class HookDetector
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    public static HookMask For(Type type) => s_cache.GetOrAdd(type, Detect);

    private static HookMask Detect(Type type)
    {
        HookMask mask = HookMask.None;
        // Hooks are matched by name as text, so one renamed only in Component would leave its bit
        // unset.
        if (Overrides(type, "OnFrame"))
        {
            mask |= HookMask.Frame;
        }
        if (Overrides(type, "OnLateFrame"))
        {
            mask |= HookMask.LateFrame;
        }
        if (Overrides(type, "OnPhysicsStep"))
        {
            mask |= HookMask.PhysicsStep;
        }
        // Overriding either one sets the shared bit; the other call then reaches the empty base
        // method.
        if (Overrides(type, "OnTriggerBegin") || Overrides(type, "OnTriggerEnd"))
        {
            mask |= HookMask.Trigger;
        }
        if (Overrides(type, "OnFirstFrame"))
        {
            mask |= HookMask.FirstFrame;
        }
        if (Overrides(type, "OnQuit"))
        {
            mask |= HookMask.Quit;
        }
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs one class at a time, so an override inherited from a class below Component counts
        // too.
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition test rejects a method that only hides the hook with new.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
            {
                return true;
            }
        }
        return false;
    }
}
