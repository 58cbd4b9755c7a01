namespace Orvane.PrototypeTemplate;

/// <summary>When a component draws its guides.</summary>
public enum GizmosDisplay
{
    Never = 0,
    Selected = 1,
    Always = 2,
}
