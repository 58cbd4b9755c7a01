namespace Orvane.PrototypeTemplate;

/// <summary>A difficulty class of chunks and its relative chance of being drawn.</summary>
public readonly record struct LevelDifficulty(int Difficulty, int Weight);
