/*
 * Turns command-line options into a run that makes the media files named by a content folder.
 * ContentScanner collects the requests, the --only texts narrow them, and MediaGenerator produces
 * them in parallel while each outcome is printed and stored for the closing table. With --list the
 * run stops after printing the requests, before a generator is created. Problems found by the scan
 * are reported on the error stream and do not stop the work, but they do show in the exit code.
 */
using System.Diagnostics;
using Kelmoor.MediaGen;
using Kelmoor.MediaGen.Content;
using Kelmoor.MediaGen.Encode;

// Generates the demo media that the demo content names: pictures, narration and videos under demo/media/.
return await Cli.RunAsync(args);

static class Cli
{
    const string Usage = """
        Kelmoor.MediaGen: draws, speaks and films every /media/ file that the demo content names.

          --content DIR   content folder to scan for *.json (default: demo/content of the repository)
          --media DIR     where the files go (default: demo/media of the repository)
          --force         regenerate files that exist already
          --only TEXT     only addresses containing TEXT (repeatable)
          --jobs N        files made at once (default: half the processors)
          --list          show what would be made, make nothing
          --help          this text
        """;

    /// <summary>
    /// Returns 64 for bad options, 1 when a file failed, 2 when the scan refused an address, and 0
    /// otherwise. A failure outranks a refusal, so a run with both returns 1.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        string? content = null, media = null;
        bool force = false, list = false;
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an option. At the
            // end of the arguments i has not moved yet, so the message names the option that lacks
            // its value.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--content": content = Value(); break;
                    case "--media": media = Value(); break;
                    case "--force": force = true; break;
                    case "--list": list = true; break;
                    case "--only": only.Add(Value()); break;
                    case "--jobs":
                        // Zero, negative and non-numeric counts end here as a usage error, so the
                        // parallel loop gets a limit of at least 1.
                        if (!int.TryParse(Value(), out jobs) || jobs < 1) throw new ArgumentException("--jobs needs a positive number");
                        break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 64;
            }
        }

        var root = RepositoryRoot();
        // Only folders left unset by the options get a default. Outside a repository the default
        // is taken from the current directory, as ./demo/content.
        content ??= Path.Combine(root ?? ".", "demo", "content");
        media ??= Path.Combine(root ?? ".", "demo", "media");
        var total = Stopwatch.StartNew();
        var scan = ContentScanner.ScanFolder(content);
        foreach (var w in scan.Warnings) Console.Error.WriteLine($"warning: {w}");
        foreach (var r in scan.Refused) Console.Error.WriteLine($"refused: {r.Address} in {r.Source}: {r.Reason}");

        // Several --only texts widen the choice: an address stays if it contains one or more of
        // them, in upper or lower case.
        var requests = scan.Requests.Values
            .Where(r => only.Count == 0 || only.Any(o => r.Address.Address.Contains(o, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        Console.WriteLine($"{requests.Count} media files named in {content}");
        if (list)
        {
            foreach (var r in requests)
            {
                Console.WriteLine($"  {r.Address.Kind,-10} {r.Address.Address}{(r.Language != null ? $"  [{r.Language}]" : "")}");
                if (r.SpokenText != null)
                    Console.WriteLine($"             \"{(r.SpokenText.Length > 70 ? r.SpokenText[..70] + "…" : r.SpokenText)}\"");
            }
            return scan.Refused.Count > 0 ? 2 : 0;
        }

        var generator = new MediaGenerator(media, Profile.Demo, force);
        var outcomes = new List<Outcome>();
        var gate = new object();
        // Videos first: they take longest, so the pictures fill in around them.
        var ordered = requests.OrderBy(r => r.Address.Kind switch
        {
            MediaKind.Video360 => 0, MediaKind.GuideVideo => 1, MediaKind.Video => 2, MediaKind.Narration => 3, _ => 4,
        }).ThenBy(r => r.Address.RelativePath, StringComparer.Ordinal);
        // The order decides which files start first, not which finish first: with four jobs, the
        // first four in the order start and each later one waits for a free place.
        await Parallel.ForEachAsync(ordered, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (r, ct) =>
        {
            var o = await generator.GenerateAsync(r, ct);
            // Outcomes arrive from several tasks at once and List is not made for concurrent adds,
            // so the add and its progress line share one lock.
            lock (gate)
            {
                outcomes.Add(o);
                if (o.Kind == OutcomeKind.Generated) Console.WriteLine($"  made   {r.Address.Address} ({o.Elapsed.TotalSeconds:0.0} s)");
                else if (o.Kind == OutcomeKind.Failed) Console.Error.WriteLine($"  FAILED {r.Address.Address}: {o.Error}");
            }
        });

        Console.WriteLine();
        Console.WriteLine($"{"kind",-11}{"made",6}{"kept",6}{"failed",8}{"seconds",9}");
        // Rows follow the declaration order of MediaKind. The seconds are summed over files, so
        // with several jobs they can exceed the elapsed time printed below the table.
        foreach (var g in outcomes.GroupBy(o => o.Request.Address.Kind).OrderBy(g => g.Key))
        {
            Console.WriteLine($"{g.Key,-11}{g.Count(o => o.Kind == OutcomeKind.Generated),6}{g.Count(o => o.Kind == OutcomeKind.Skipped),6}" +
                              $"{g.Count(o => o.Kind == OutcomeKind.Failed),8}{g.Sum(o => o.Elapsed.TotalSeconds),9:0.0}");
        }
        var (files, bytes) = FolderSize(generator.MediaRoot);
        Console.WriteLine($"media folder: {files} files, {bytes / 1048576.0:0.0} MB; took {total.Elapsed.TotalSeconds:0.0} s");
        // Built from the whole scan and not from the filtered requests; otherwise a run with
        // --only would report the files it passed over as unnamed.
        var named = new HashSet<string>(scan.Requests.Values.Select(r => Path.GetFullPath(r.Address.ResolveUnder(generator.MediaRoot))));
        var unnamed = Directory.Exists(generator.MediaRoot)
            ? Directory.EnumerateFiles(generator.MediaRoot, "*", SearchOption.AllDirectories).Where(f => !named.Contains(f)).ToList()
            : [];
        if (unnamed.Count > 0)
            Console.WriteLine($"note: {unnamed.Count} files in the media folder are not named by the content (left in place)");

        if (outcomes.Any(o => o.Kind == OutcomeKind.Failed)) return 1;
        return scan.Refused.Count > 0 ? 2 : 0;
    }

    static (int Files, long Bytes) FolderSize(string folder)
    {
        if (!Directory.Exists(folder)) return (0, 0);
        // Listed once into memory, so the count and the byte total describe the same set of files.
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => new FileInfo(f)).ToList();
        return (files.Count, files.Sum(f => f.Length));
    }

    /// <summary>
    /// Climbs from the current directory, then from the program's own folder, until a folder holds
    /// Kelmoor.sln. Started in /work/demo/tools it tries that folder, /work/demo and then /work.
    /// Null means that neither climb found it.
    /// </summary>
    static string? RepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kelmoor.sln"))) return d.FullName;
        }
        return null;
    }
}
