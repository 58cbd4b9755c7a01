using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// Controls a UI subtree as one: its opacity (multiplied into every graphic below, nested groups
/// multiplying), whether its widgets react (<see cref="Interactable"/>) and whether its graphics
/// stop the pointer at all (<see cref="BlocksInput"/>). A disabled group (or one on an inactive
/// object) has no effect whatsoever: its flags are kept but not applied. Main thread only.
/// </summary>
public sealed class InputGroup : Component
{
    private float _opacity = 1f;
    private bool _interactable = true;
    private bool _blocksInput = true;

    /// <summary>Opacity 0..1 applied to everything below (values outside are clamped).</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons below react to the pointer. A non-interactable group still stops the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Whether graphics below stop the pointer; off, the pointer passes through to what is behind.</summary>
    public bool BlocksInput
    {
        get => _blocksInput;
        set => _blocksInput = value;
    }

    /// <summary>Whether the group applies: enabled on an object active in the hierarchy.</summary>
    public bool IsApplied => IsActiveAndEnabled;

    /// <summary>The product of the opacities of the applied groups on <paramref name="from"/> and above it.</summary>
    public static float OpacityAt(Transform from)
    {
        float opacity = 1f;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is InputGroup g && g.IsApplied)
                {
                    opacity *= g._opacity;
                }
            }
        }
        return opacity;
    }

    /// <summary>Whether every applied group on <paramref name="from"/> and above it is interactable.</summary>
    public static bool InteractableAt(Transform from) => AllAppliedAt(from, static g => g._interactable);

    /// <summary>Whether every applied group on <paramref name="from"/> and above it blocks input.</summary>
    public static bool BlocksInputAt(Transform from) => AllAppliedAt(from, static g => g._blocksInput);

    private static bool AllAppliedAt(Transform from, Func<InputGroup, bool> holds)
    {
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is InputGroup g && g.IsApplied && !holds(g))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
