namespace Inkbrawl.Services;

/// <summary>What a provider's <c>Initial</c> receives about its package.</summary>
public sealed class SDKUnitInfo
{
    public string version = "";
}
