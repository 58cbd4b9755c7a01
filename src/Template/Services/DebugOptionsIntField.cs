namespace Orvane.PrototypeTemplate;

/// <summary>An editable integer field of the debug options panel: its label, how to read it and how to write it.</summary>
public sealed record DebugOptionsIntField(string Name, Func<int> Get, Action<int> Set);
