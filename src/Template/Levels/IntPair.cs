namespace Orvane.PrototypeTemplate;

/// <summary>Two whole numbers (in content: <c>{"X": 1, "Y": 3}</c>).</summary>
public readonly record struct IntPair(int X, int Y);
