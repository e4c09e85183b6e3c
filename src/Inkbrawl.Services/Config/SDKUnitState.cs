namespace Inkbrawl.Services;

/// <summary>
/// The selection state of one package. Changing a flag tells the listeners (package type, <see cref="selected"/>
/// after the change); setting a flag to the value it has tells nobody.
/// </summary>
public sealed class SDKUnitState
{
    public SDKUnitInfo sdkInfo = new();
    public SDKPackageTheme sdkTheme = SDKPackageTheme.Analystic;
    public string? sdkType;
    public string? sdkName;

    bool _selected;
    bool _bannerSelected = true;
    bool _interSelected = true;
    bool _videoSelected = true;
    Action<string?, bool>? onSelectedChange;

    public SDKUnitState() { }

    public SDKUnitState(SDKPackageTheme sdkTheme, string sdkType, string sdkName)
    {
        this.sdkTheme = sdkTheme;
        this.sdkType = sdkType;
        this.sdkName = sdkName;
    }

    public bool selected { get => _selected; set => Change(ref _selected, value); }

    public bool bannerSelected { get => _bannerSelected; set => Change(ref _bannerSelected, value); }

    public bool interSelected { get => _interSelected; set => Change(ref _interSelected, value); }

    public bool videoSelected { get => _videoSelected; set => Change(ref _videoSelected, value); }

    public void AddListener(Action<string?, bool> callback) => onSelectedChange += callback;

    public void RemoveListener(Action<string?, bool> callback) => onSelectedChange -= callback;

    void Change(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        onSelectedChange?.Invoke(sdkType, _selected);
    }
}
