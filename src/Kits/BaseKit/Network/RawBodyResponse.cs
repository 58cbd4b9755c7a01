namespace Orvane.Kit.BaseKit.Network;

/// <summary>Receives a response body as text.</summary>
public delegate void RawBodyResponse(string rawResponse);
