namespace Quillmarsh.Engine.Ads;

/// <summary>One load the network was asked for: the format ("banner", "interstitial", "rewarded"), the unit and when.</summary>
public readonly record struct AdLoad(string Format, string AdUnitId, double RequestedAt);
