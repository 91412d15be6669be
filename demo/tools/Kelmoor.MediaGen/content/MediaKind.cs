namespace Kelmoor.MediaGen.Content;

/// <summary>What a media address asks for; decides the generator and the output format.</summary>
public enum MediaKind
{
    Picture,
    Panorama,
    Flag,
    Narration,
    Video,
    GuideVideo,
    Video360,
}
