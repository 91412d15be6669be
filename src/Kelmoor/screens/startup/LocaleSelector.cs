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
        int index = Prefs.GetInt(GameData.MULTI_LANGUAGE, 0);
        StartRoutine(ApplyLanguage(index), nameof(ChangeLonguage));
    }

    private IEnumerator ApplyLanguage(int index)
    {
        var loader = ApiHandler.instance;
        if (loader != null && !loader.IsDestroyed) loader.currentLanguage = LanguageRecord(index);
        else Log.Error("No content loader to take the language " + index + ".");
        yield return Wait.Until(() => Localization.IsInitialized);
        Localization.SelectLocale(index);
    }

    /// <summary>The first record of the store's language list named like the index's member of LANGUAGES, in any letter case; none for an index that names no member.</summary>
    public static MultiLanguage? LanguageRecord(int index)
    {
        if (!Enum.IsDefined(typeof(LANGUAGES), index)) return null;
        var wanted = ((LANGUAGES)index).ToString().ToLowerInvariant();
        var list = ApiHandler.instance?.data?.multiLanguages;
        if (list == null) return null;
        foreach (var l in list)
        {
            if ((l.name ?? "").ToLowerInvariant() == wanted) return l;
        }
        return null;
    }
}
