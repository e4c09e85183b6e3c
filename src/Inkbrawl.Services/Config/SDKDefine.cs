using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>Constants of the service layer, the same for every build.</summary>
public static class SDKDefine
{
    public const string VERSION = "v2.2.0";
    public const string SDK_SCRIPT_SUFFIX = "SDKManager";
    public const string SDK_CONFIG_FILE_PATH = "Configs";
    public const string SDK_CONFIG_FILE_NAME = "SDKConfig.json";
    public const string EDITOR_SAVE_DATA = "SaveData.json";
    public const string SDK_LOG_FILE_PATH = "_Common/SDK_UPDATE_LOG.txt";

    /// <summary>Where the layer's sources live, for the authoring tools; a per-build setting.</summary>
    public static string SDK_FILE_SVN_PATH => SDKData.Get(nameof(SDK_FILE_SVN_PATH));

    /// <summary>The project's data folder: the game's resources beside the binaries.</summary>
    static string ProjectDataPath => Path.GetDirectoryName(AppPaths.DefaultResourceRoot) ?? AppContext.BaseDirectory;

    public static string SDK_CONFIG_FILE_PATH_INEDITOR => ProjectDataPath + "/VornSDKPackage/Resources/Configs";
    public static string SHELL_SCRIPTS_PATH => ProjectDataPath + "/VornSDKPackage/Scripts/SDKFramework/Editor/Shell";
    public static string PYTHON_SCRIPTS_PATH => ProjectDataPath + "/VornSDKPackage/Scripts/SDKFramework/Editor/Python";
}
