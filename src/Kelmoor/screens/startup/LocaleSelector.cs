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
        // With the tables in, the locale changes at once: a reply of the reload that follows may come within this frame, and
        // what it builds must read in the new language.
        if (Localization.IsInitialized)
        {
            var loader = ApiHandler.instance;
            if (loader != null && !loader.IsDestroyed) loader.currentLanguage = loader.data.LanguageRecord(index);
            SelectLocale(index);
            return;
        }
        StartRoutine(ApplyLanguage(index), nameof(ChangeLonguage));
    }

    /// <summary>Shows the texts in the locale of an index without taking its language for the content or storing it (a change
    /// that is still loading, or one that failed and goes back).</summary>
    public void ShowLocale(int index) => StartRoutine(ShowLocaleWhenReady(index), nameof(ChangeLonguage));

    private static IEnumerator ShowLocaleWhenReady(int index)
    {
        yield return Wait.Until(() => Localization.IsInitialized);
        SelectLocale(index);
    }

    /// <summary>Shows the texts in the locale of an index at once (the tables are in).</summary>
    public static void ShowLocaleNow(int index) => SelectLocale(index);

    private IEnumerator ApplyLanguage(int index)
    {
        var loader = ApiHandler.instance;
        if (loader != null && !loader.IsDestroyed) loader.currentLanguage = loader.data.LanguageRecord(index);
        else Log.Error("No content loader to take the language " + index + ".");
        yield return Wait.Until(() => Localization.IsInitialized);
        SelectLocale(index);
    }

    private static void SelectLocale(int index)
    {
        // The pseudo locale, when installed, stays selected over any content language.
        var locales = Localization.AvailableLocales;
        Localization.SelectLocale(locales.Count > 0 && locales[^1].Code == PseudoLocale.Code ? locales.Count - 1 : index);
    }

    /// <summary>The store's language record of an index (first whose name matches the index's member of LANGUAGES in any letter case), or none.</summary>
    public static MultiLanguage? LanguageRecord(int index)
    {
        var loader = ApiHandler.instance;
        return loader == null || loader.IsDestroyed ? null : loader.data.LanguageRecord(index);
    }
}
