/*
 * Turns one media request into one file below the media root and reports the result as an Outcome.
 * GenerateAsync resolves the target path, skips a file that is already there unless forced, and
 * has WriteAsync fill a temporary file that is committed only on success. WriteAsync picks the
 * drawing, sound or video code by media kind, giving most of it a seed hashed from the address and
 * the subject words from WordsFor. Expected failures come back as outcomes, not exceptions.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kelmoor.MediaGen.Content;
using Kelmoor.MediaGen.Drawing;
using Kelmoor.MediaGen.Encode;
using Kelmoor.MediaGen.Scenes;

namespace Kelmoor.MediaGen;

public enum OutcomeKind { Generated, Skipped, Failed }

/// <summary>
/// Error is set only for Failed. Path is empty when the address could not be resolved, so check
/// Kind before using it.
/// </summary>
public sealed record Outcome(MediaRequest Request, OutcomeKind Kind, string Path, TimeSpan Elapsed, string? Error = null);

/// <summary>Makes the file for one media request under the media folder, unless it is there already.</summary>
public sealed partial class MediaGenerator(string mediaRoot, Profile profile, bool force)
{
    /// <summary>
    /// Made absolute once, so a later change of the working directory does not move the output.
    /// </summary>
    public string MediaRoot { get; } = Path.GetFullPath(mediaRoot);

    /// <summary>
    /// Matches runs of anything but a-z and digits, so text must be lowercased first. Accented
    /// letters count as breaks too: "chré-umha" becomes "chr umha".
    /// </summary>
    [GeneratedRegex("[^a-z0-9]+")]
    private static partial Regex NonLetters();

    /// <summary>The subject words: the file name's words, then the owning record's title.</summary>
    public static string WordsFor(MediaRequest r)
    {
        var stem = NonLetters().Replace(Path.GetFileNameWithoutExtension(r.Address.FileName).ToLowerInvariant(), " ").Trim();
        // The subject prefix has done its work; left in, "walkthrough" would read as "walk".
        var first = stem.Split(' ')[0];
        // Cutting the prefix leaves a leading space, which the Trim in the return statement
        // removes.
        if (Subjects.IsPrefix(first)) stem = stem[first.Length..];
        var title = NonLetters().Replace((r.OwnerTitle ?? "").ToLowerInvariant(), " ");
        // Only the opening of the record's text: enough for "a bronze heron", not every word of the story.
        var text = string.Join(' ', NonLetters().Replace((r.OwnerText ?? "").ToLowerInvariant(), " ")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(16));
        // The separator is written even without a title or text, so file name words always stand
        // before it and record words after it.
        return $"{stem.Trim()} {Words.Separator} {title} {text}".Trim();
    }

    public async Task<Outcome> GenerateAsync(MediaRequest r, CancellationToken ct = default)
    {
        var watch = Stopwatch.StartNew();
        string target;
        try
        {
            target = r.Address.ResolveUnder(MediaRoot);
        }
        catch (InvalidOperationException e)
        {
            return new Outcome(r, OutcomeKind.Failed, "", watch.Elapsed, e.Message);
        }
        // An empty file counts as missing and is made again.
        if (!force && File.Exists(target) && new FileInfo(target).Length > 0)
            return new Outcome(r, OutcomeKind.Skipped, target, watch.Elapsed);
        try
        {
            using var output = new AtomicOutput(target);
            await WriteAsync(r, output.Temp, ct);
            // Reached only when WriteAsync has finished; if it throws, the commit is skipped and
            // the target is not replaced by a partial file.
            output.Commit();
            return new Outcome(r, OutcomeKind.Generated, target, watch.Elapsed);
        }
        catch (Exception e) when (e is Tool.ToolFailed or IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // Cancellation is not among the caught types, so it passes to the caller instead of
            // counting as a failed file.
            return new Outcome(r, OutcomeKind.Failed, target, watch.Elapsed, e.Message);
        }
    }

    /// <summary>
    /// Picture kinds are drawn before the method returns and ignore the token; only sound and video
    /// receive it. Exceptions thrown here directly still reach the catch in GenerateAsync, which
    /// makes the call inside its try block.
    /// </summary>
    Task WriteAsync(MediaRequest r, string temp, CancellationToken ct)
    {
        var a = r.Address;
        // The seed depends on the relative path alone, so a file is drawn alike on each run and
        // under any root.
        ulong seed = Rng.Hash(a.RelativePath);
        string words = WordsFor(r);
        bool png = a.Extension == ".png";
        var p = profile;
        switch (a.Kind)
        {
            case MediaKind.Picture:
                bool thumb = r.ThumbnailOnly;
                var subject = Subjects.For(a.FileName, r.Sources);
                Pictures.Illustration(temp, thumb ? p.ThumbWidth : p.PictureWidth, thumb ? p.ThumbHeight : p.PictureHeight, png, p.JpegQuality, subject, seed, words);
                return Task.CompletedTask;
            case MediaKind.Panorama:
                Pictures.Panorama(temp, p.PanoramaWidth, png, p.JpegQuality, seed, words);
                return Task.CompletedTask;
            case MediaKind.Flag:
                // A flag is settled by the code in its file name and uses neither seed nor words.
                Pictures.Flag(temp, p.FlagSize, png, p.JpegQuality, Flags.CodeFromName(a.FileName));
                return Task.CompletedTask;
            case MediaKind.Narration:
                // Without this check there would be nothing to speak; the exception becomes a
                // Failed outcome that names the address.
                if (r.Language == null || r.SpokenText == null)
                    throw new ArgumentException($"{a.Address}: no language or text to speak");
                return Sound.NarrationAsync(temp, r.SpokenText, r.Language, p.AudioBitrate, ct);
            case MediaKind.Video:
                return Videos.StandardAsync(temp, p, seed, words, ct);
            case MediaKind.GuideVideo:
                return Videos.GuideAsync(temp, p, seed, words, ct);
            case MediaKind.Video360:
                return Videos.Panorama360Async(temp, p, seed, words, ct);
            default:
                throw new ArgumentException($"{a.Address}: unknown media kind");
        }
    }
}
