namespace Orvane.PrototypeTemplate;

/// <summary>A button of the debug options panel: its label and what it does.</summary>
public sealed record DebugOptionsButton(string Name, Action Press);
