namespace Orvane.Kit.BaseKit.Network;

/// <summary>The four URLs of one endpoint: development and production, world-wide and China.</summary>
public readonly record struct UrlPack(string WwDevUrl, string WwProdUrl, string CnDevUrl, string CnProdUrl);
