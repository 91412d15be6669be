namespace Kelmoor.MediaGen.Encode;

/// <summary>Sizes, durations and qualities of what is generated. Tests use a smaller one for speed.</summary>
public sealed record Profile
{
    public int PictureWidth { get; init; } = 1600;
    public int PictureHeight { get; init; } = 1200;
    public int ThumbWidth { get; init; } = 480;
    public int ThumbHeight { get; init; } = 360;
    public int PanoramaWidth { get; init; } = 2048;
    public int FlagSize { get; init; } = 128;
    public int JpegQuality { get; init; } = 86;

    public int VideoWidth { get; init; } = 640;
    public int VideoHeight { get; init; } = 360;
    public float VideoSeconds { get; init; } = 7f;
    public int GuideWidth { get; init; } = 540;
    public int GuideHeight { get; init; } = 960;
    public float GuideSeconds { get; init; } = 5.5f;
    public int Video360Width { get; init; } = 2048;
    public float Video360Seconds { get; init; } = 4.5f;
    public int Fps { get; init; } = 25;

    /// <summary>x264 constant quality for the standard and 360° videos (higher is smaller).</summary>
    public int VideoCrf { get; init; } = 24;
    public int Video360Crf { get; init; } = 26;
    public string GuideBitrate { get; init; } = "1M";
    public string AudioBitrate { get; init; } = "64k";

    public static readonly Profile Demo = new();
}
