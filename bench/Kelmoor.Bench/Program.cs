/*
 * Picks one benchmark by the first argument and returns its result as the exit code. The table
 * maps each name to a description for the usage text and to a method that gets the remaining
 * arguments. The media decoder is installed before any benchmark runs, and a missing or unknown
 * name prints the usage instead.
 */
using Kelmoor.Bench;
using Kelmoor.Platform.Desktop.Media;

// The benchmarks decode with the desktop's ffmpeg, as the app does.
DesktopMedia.Install();

// One line per benchmark: name, what it measures, entry point (arguments after the name).
var benches = new SortedDictionary<string, (string About, Func<string[], int> Run)>
{
    // The dictionary sorts by name, so the usage list is alphabetical whatever the order here.
    ["details"] = ("Frame time (median, p99) of a stop's detail screen in the app while its carousel steps and while the page scrolls, at 540x960 and 1080x1920", DetailsBench.Run),
    ["firststart"] = ("Real window under Xvfb: launch to the walkthrough with a fresh data folder and 40 ms server latency, then again with everything cached", StartBench.FirstStart),
    ["frames"] = ("Headless frame time (median, p99) of a card-list screen sliding in and scrolling, at 540x960 and 1080x1920", FrameBench.Run),
    ["listings"] = ("Headless frame time (median, p99) of the upcoming events list with 50 events flung down and back, at 540x960 and 1080x1920 (p99 target 8 ms at 540x960)", ListingsBench.Run),
    ["idle"] = ("Desktop window under Xvfb: frames redrawn and CPU seconds over 10 s of an unchanged screen", IdleBench.Run),
    ["publish"] = ("nginx on the static export against the content server: req/s and p99 of the trail list reply and of a 1 MB picture", PublishBench.Run),
    ["video"] = ("Media playback: decode speed of the demo videos and a 1080x1920 clip against their rates, UI frame time and memory while a video plays, the 360° view on the CPU and on the GPU", VideoBench.Run),
    ["startup"] = ("Real window under Xvfb: cold start to the first presented frame against a bare Raylib window, alternating, median of 5", StartBench.Startup),
    ["map"] = ("The trail map with its tiles cached: frame time while panning and zooming, and map redraws while idle, at 540x960 and 1080x1920", MapBench.Run),
    ["search"] = ("Frame time (first letter, median, p99, max) of the search screen in the app while queries are typed a letter a frame and erased, at 540x960 and 1080x1920", SearchBench.Run),
    ["media"] = ("First download of the demo media for one language: the app's media step against a plain HttpClient loop; time ratio, peak memory, frame times", MediaBench.Run),
};

// The length test has to come first, as the later ones read args[0].
if (args.Length == 0 || args[0] is "list" or "-h" or "--help" || !benches.ContainsKey(args[0]))
{
    if (args.Length > 0 && args[0] is not ("list" or "-h" or "--help")) Console.Error.WriteLine($"No benchmark '{args[0]}'.");
    Console.WriteLine("Usage: Kelmoor.Bench NAME [options]");
    foreach (var (name, b) in benches) Console.WriteLine($"  {name,-12} {b.About}");
    // Asking for help, or giving no name, is a success; an unknown name returns 2 so that a script
    // notices.
    return args.Length == 0 || args[0] is "list" or "-h" or "--help" ? 0 : 2;
}
// The name is cut off: "media --runs 5" passes --runs and 5. MediaBench's child processes enter
// the same way.
return benches[args[0]].Run(args[1..]);
