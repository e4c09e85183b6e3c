namespace Inkbrawl.Services;

/// <summary>The online-parameter server's reply; also the cached copy in the preference "VornParams".</summary>
public sealed class VornParamsData
{
    public int code { get; set; }

    public int dataCount { get; set; }

    public string? message { get; set; }

    public List<VornParamUnit>? dataList { get; set; } = new();
}

/// <summary>One named parameter; values are always text, numbers included.</summary>
public sealed class VornParamUnit
{
    public VornParamUnit() { }

    public VornParamUnit(string name, string value, string remark)
    {
        this.name = name;
        this.value = value;
        this.remark = remark;
    }

    public string? name { get; set; }

    public string? value { get; set; }

    public string? remark { get; set; }
}
