using System.Xml;
using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>
/// The base of the managers: each loads the file of the user's language ("{language}/{fileName}") when
/// it wakes and again on every language change, and looks entries up by id. Enabled managers announce
/// the language on <see cref="onLanguageUpdated"/>, where the localized components listen.
/// </summary>
public abstract class ILocalizationManager : Behaviour
{
    public const string NotInitializedError = "LocalizationData has not been initialized! Call Create method first.";

    public string fileName = "Data";
    public SystemLanguageOrvelEvent onLanguageUpdated = new();

    [NotCloned] private Dictionary<string, string> index = new(StringComparer.Ordinal);
    [NotCloned] private LocalizationManager.LanguageChangeDelegate? languageChanged;

    /// <summary>The loaded file; none when no file is loaded.</summary>
    [NotCloned] public XmlDocument? Data;

    public static LocalizationSettings? Settings => LocalizationSettings.GetSettings();

    /// <summary>The resource path of this manager's file for a language.</summary>
    public virtual string GetFileName(UserLanguage language) => string.Format("{0}/{1}", language.ToString(), fileName);

    /// <summary>Loads the file of the user's language; true when there was one.</summary>
    public bool LoadData()
    {
        Data = LocalizationXmlUtil.LoadFile(GetFileName(LocalizationSettings.UserLanguage));
        index = LocalizationXmlUtil.BuildIndex(Data);
        return Data != null;
    }

    public bool IsAvailable() => Data != null;

    /// <summary>The stored value of the entry; none when the file has no such entry or no file is loaded (then an error is logged).</summary>
    public string? GetRawValue(string id)
    {
        if (Data == null)
        {
            Log.Error(NotInitializedError);
            return null;
        }
        return id != null && index.TryGetValue(id, out var value) ? value : null;
    }

    /// <summary>Editor use: writes an entry into the loaded file.</summary>
    public void AddRawValue(string id, string item)
    {
        if (Data == null)
        {
            Log.Error(NotInitializedError);
            return;
        }
        LocalizationXmlUtil.WriteValue(Data, id, item);
        index = LocalizationXmlUtil.BuildIndex(Data);
    }

    /// <summary>Editor use: removes an entry from the loaded file.</summary>
    public bool RemoveValue(string id)
    {
        if (Data == null)
        {
            Log.Error(NotInitializedError);
            return false;
        }
        var removed = LocalizationXmlUtil.DeleteValue(Data, id);
        index = LocalizationXmlUtil.BuildIndex(Data);
        return removed;
    }

    /// <summary>Editor use: writes the loaded file back (in the game only the save's log line).</summary>
    public void Save()
    {
        if (Data == null)
        {
            Log.Error(NotInitializedError);
            return;
        }
        LocalizationXmlUtil.SaveFile(Data, GetFileName(LocalizationSettings.UserLanguage), LocalizationXmlUtil.FileMode.REWRITE);
    }

    /// <summary>Editor use: an empty file for every configured language, then the user language's file loaded.</summary>
    public void SynchronizeData()
    {
        var settings = Settings;
        if (settings != null)
        {
            foreach (var language in settings.Languages)
                LocalizationXmlUtil.SaveFile(LocalizationXmlUtil.EmptyXml, GetFileName(language), LocalizationXmlUtil.FileMode.CREATE);
        }
        LoadData();
    }

    /// <summary>Reloads for the new language and tells the listeners.</summary>
    public void OnLanguageChanged(UserLanguage newLanguage)
    {
        LoadData();
        onLanguageUpdated.Invoke(newLanguage);
    }

    protected override void OnWake() => LoadData();

    protected override void OnEnabled()
    {
        onLanguageUpdated.Invoke(LocalizationSettings.UserLanguage);
        languageChanged ??= OnLanguageChanged;
        LocalizationManager.onLanguageChanged += languageChanged;
    }

    protected override void OnDisabled()
    {
        if (languageChanged != null) LocalizationManager.onLanguageChanged -= languageChanged;
    }
}
