using Kelmoor.Bench;

// One line per benchmark: name, what it measures, entry point (arguments after the name).
var benches = new SortedDictionary<string, (string About, Func<string[], int> Run)>
{
    ["frames"] = ("Headless frame time (median, p99) of a card-list screen sliding in and scrolling, at 540x960 and 1080x1920", FrameBench.Run),
    ["idle"] = ("Desktop window under Xvfb: frames redrawn and CPU seconds over 10 s of an unchanged screen", IdleBench.Run),
};

if (args.Length == 0 || args[0] is "list" or "-h" or "--help" || !benches.ContainsKey(args[0]))
{
    if (args.Length > 0 && args[0] is not ("list" or "-h" or "--help")) Console.Error.WriteLine($"No benchmark '{args[0]}'.");
    Console.WriteLine("Usage: Kelmoor.Bench NAME [options]");
    foreach (var (name, b) in benches) Console.WriteLine($"  {name,-12} {b.About}");
    return args.Length == 0 || args[0] is "list" or "-h" or "--help" ? 0 : 2;
}
return benches[args[0]].Run(args[1..]);
