namespace LocalizationWizard;

/// <summary>Paths and names of the localization files in the project, and the preference key of the user's language.</summary>
public static class LocalizationWizardUtil
{
    public const string FOLDER_NAME = "LocalizationWizard";
    public const string RESOURCES_FOLDER_PATH = "Assets/" + FOLDER_NAME + "/Resources";
    public const string TYPE_ASSET = "asset";
    public const string TYPE_XML = "xml";
    public const string LANGUAGE_PREF_TAG = "application_current_language";

    /// <summary>The project path of a file of the localization resources.</summary>
    public static string GetPath(string fileName, string type) => string.Format("Assets/LocalizationWizard/Resources/{0}.{1}", fileName, type);

    public static string GetPath(string fileName) => GetPath(fileName, TYPE_ASSET);

    /// <summary>The resource name of a project path: what follows "/Resources/" up to the first dot; empty when there is no such folder.</summary>
    public static string GetResourceName(string assetPath)
    {
        const string marker = "/Resources/";
        var at = assetPath.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return string.Empty;
        var name = assetPath[(at + marker.Length)..];
        var dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }
}
