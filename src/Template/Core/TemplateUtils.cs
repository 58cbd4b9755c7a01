using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>Stateless helpers of the template. Main thread only.</summary>
public static class TemplateUtils
{
    /// <summary>
    /// An index into a collection of <paramref name="length"/> elements: indices past the end
    /// cycle through the tail that begins at <paramref name="startRepeatingIndex"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">An index past the end with no tail to cycle through (<paramref name="startRepeatingIndex"/> not below <paramref name="length"/>).</exception>
    public static int GetModularIndexOfCollection(int index, int startRepeatingIndex, int length)
    {
        if (index < length)
        {
            return index;
        }
        int tail = length - startRepeatingIndex;
        if (tail <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(startRepeatingIndex), startRepeatingIndex, $"The repeating tail must start below the length {length}.");
        }
        return startRepeatingIndex + ((index - startRepeatingIndex) % tail);
    }

    /// <summary>True when <paramref name="engine"/>'s pointer is over at least one interface element; false without an event system.</summary>
    public static bool IsPointerOverUI(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        UiSystem? ui = UiSystem.Find(engine);
        if (ui is null || !ui.HasEventSystem)
        {
            return false;
        }
        Vector2 pointer = engine.Input.PointerPosition;
        return ui.RaycastAll(pointer, new List<Graphic>()) > 0;
    }
}
