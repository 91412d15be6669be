using System.Collections;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Applies the stored language index to the content loader and the string tables; lives on from the splash scene.</summary>
public class LocaleSelector : Singleton<LocaleSelector>
{
    public override void OnAwake()
    {
        base.OnAwake();
        Node.SurviveSceneLoads();
    }

    /// <summary>Reads "KelMoorLanguage" (0 when absent): the content language is set before this returns, the locale once the tables are loaded.</summary>
    public void ChangeLonguage()
    {
        int index = GameData.StoredLanguage();
        StartRoutine(ApplyLanguage(index), nameof(ChangeLonguage));
    }

    private IEnumerator ApplyLanguage(int index)
    {
        var loader = ApiHandler.instance;
        if (loader != null && !loader.IsDestroyed) loader.currentLanguage = loader.data.LanguageRecord(index);
        else Log.Error("No content loader to take the language " + index + ".");
        yield return Wait.Until(() => Localization.IsInitialized);
        Localization.SelectLocale(index);
    }

    /// <summary>The store's language record of an index (first whose name matches the index's member of LANGUAGES in any letter case), or none.</summary>
    public static MultiLanguage? LanguageRecord(int index)
    {
        var loader = ApiHandler.instance;
        return loader == null || loader.IsDestroyed ? null : loader.data.LanguageRecord(index);
    }
}
