/*
 * Checks that a media address cannot lead to a file outside the media folder. The theories try
 * MediaAddress on its own: bad addresses must fail to parse, and good ones must resolve to a path
 * under a given root. The facts run MediaGenerator inside a TempFolder and then look at the disk,
 * so they cover the path from a request to the written file.
 */
using Kelmoor.MediaGen.Content;
using Kelmoor.MediaGen.Encode;

namespace Kelmoor.MediaGen.Tests;

public class AddressSafetyTests
{
    [Theory]
    [InlineData("/media/../x.jpg")]
    [InlineData("/media/images/../../etc/passwd.jpg")]
    [InlineData("/media//etc/x.jpg")]
    [InlineData("/media/images/a\\..\\b.jpg")]
    [InlineData("/media/images/%2e%2e/x.jpg")]
    [InlineData("/media/images/..jpg")]
    [InlineData("/media/images/.hidden.jpg")]
    [InlineData("/media/images/x.jpg?v=2")]
    [InlineData("/media/C:/x.jpg")]
    [InlineData("/media/images/a b.jpg")]
    [InlineData("/media/images/run.sh")]
    [InlineData("/mediax/y.jpg")]
    [InlineData("/etc/passwd")]
    [InlineData("/media/")]
    public void Unsafe_addresses_are_refused(string address)
    {
        // A refusal has three parts: a false result, no parsed address, and a reason that is not
        // empty.
        Assert.False(MediaAddress.TryParse(address, out var parsed, out var reason));
        Assert.Null(parsed);
        Assert.NotEmpty(reason);
    }

    [Theory]
    [InlineData("/media/images/sculpture-heron.jpg", "images/sculpture-heron.jpg")]
    [InlineData("/media/audio/ga/stop-03.mp3", "audio/ga/stop-03.mp3")]
    [InlineData("/media/flags/flag-de.png", "flags/flag-de.png")]
    public void Plain_addresses_map_under_the_media_folder(string address, string relative)
    {
        Assert.True(MediaAddress.TryParse(address, out var parsed, out _));
        Assert.Equal(relative, parsed!.RelativePath);
        using var temp = new TempFolder();
        // The "/media/" prefix is dropped, not turned into a folder: "/media/flags/flag-de.png"
        // becomes flags/flag-de.png directly under the root.
        Assert.Equal(Path.Combine(temp.Path, relative), parsed.ResolveUnder(temp.Path));
    }

    [Fact]
    public async Task An_address_built_around_the_check_still_cannot_leave_the_media_folder()
    {
        using var temp = new TempFolder();
        // The media folder sits one level down, so a file that climbed out by one ".." would land
        // in the temp folder, where the test can see it.
        var media = temp["media"];
        // Calling the constructor skips TryParse, so the refusal has to come from within
        // GenerateAsync.
        var forged = new MediaAddress("/media/../outside.jpg", "../outside.jpg", MediaKind.Picture);
        var outcome = await new MediaGenerator(media, Fixture.Quick, force: true).GenerateAsync(new MediaRequest(forged));
        Assert.Equal(OutcomeKind.Failed, outcome.Kind);
        Assert.False(File.Exists(temp["outside.jpg"]));
    }

    [Fact]
    public async Task Generating_the_fixture_writes_only_inside_the_media_folder()
    {
        using var temp = new TempFolder();
        var media = temp["media"];
        var scan = Fixture.Scan();
        var generator = new MediaGenerator(media, Fixture.Quick, force: false);
        // Pictures are enough to show where files land; the videos have their own tests.
        foreach (var r in scan.Requests.Values.Where(r => r.Address.Kind is MediaKind.Picture or MediaKind.Flag))
            Assert.Equal(OutcomeKind.Generated, (await generator.GenerateAsync(r)).Kind);
        // A file written beside the media folder would show up here as a second entry.
        Assert.Equal(["media"], Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName));
        // Separators are made uniform so that the names compare equal on Windows too.
        var written = Directory.EnumerateFiles(media, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(media, f).Replace('\\', '/')).Order().ToList();
        Assert.Contains("images/street-ok.jpg", written);
        Assert.DoesNotContain(written, f => f.Contains("escape") || f.Contains(".part"));
    }
}
