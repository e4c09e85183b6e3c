namespace Inkbrawl.Services;

/// <summary>The service configuration: one state per package.</summary>
public sealed class SDKConfigData
{
    public List<SDKUnitState> allState = new();

    public List<SDKUnitState> GetAllSDKState() => allState;
}
