namespace LocalizationWizard;

public static partial class LocalizationXmlUtil
{
    /// <summary>How the editor writes a file.</summary>
    public enum FileMode
    {
        CREATE = 0,
        REWRITE = 1,
    }
}
