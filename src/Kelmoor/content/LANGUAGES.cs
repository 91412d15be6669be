namespace Kelmoor;

/// <summary>The language index kept under "KelMoorLanguage".</summary>
public enum LANGUAGES
{
    English = 0,
    Spanish = 1,
    German = 2,
    Irish = 3,
    Italian = 4,
    Polish = 5,
}
