using System.CommandLine;
using System.CommandLine.Parsing;
using System.Text.RegularExpressions;

namespace Kelmoor.Desktop;

/// <summary>The `kelmoor` command line.</summary>
public static class KelmoorCommand
{
    /// <summary>The name the command is run by, as help and messages show it.</summary>
    public const string Name = "kelmoor";

    /// <summary>Parses and runs a command line. A line that does not parse gets its errors and a pointer to the help, not the whole help.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // The content server's own command lines, as its executable takes them, so publishing needs no SDK.
        if (args.Length > 0 && args[0] is ServeCommand or ExportCommand)
            return await ContentServer.ContentServerCli.RunAsync(args, Name, UsageError);
        var parsed = Build().Parse(args);
        if (parsed.Errors.Count == 0)
        {
            // Help and version text come through here; help names the command as it is run, not by its assembly.
            var help = new StringWriter();
            int code = await parsed.InvokeAsync(new InvocationConfiguration { Output = help });
            Console.Out.Write(NamedAsRun(help.ToString()));
            return code;
        }
        foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
        var command = parsed.CommandResult.Command;
        Console.Error.WriteLine($"See {Name}{(command is RootCommand ? "" : " " + command.Name)} --help.");
        return UsageError;
    }

    /// <summary>Exit code of a command line or a setting that cannot be used, whichever option it is.</summary>
    public const int UsageError = 2;

    private const string ServeCommand = "serve";
    private const string ExportCommand = "export";

    /// <summary>Help text with the usage lines naming <see cref="Name"/> instead of the assembly the command is built as.</summary>
    public static string NamedAsRun(string help) =>
        Regex.Replace(help, @"(?m)^(\s+)" + Regex.Escape(RootCommand.ExecutableName) + @"\b", "${1}" + Name);

    public static RootCommand Build()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The app's data folder (default $XDG_DATA_HOME/kelmoor); preferences are then kept inside it too", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (a flow steps its clock faster than real time)" };
        var flow = new Option<string?>("--flow") { Description = "Run a YAML flow headless and exit non-zero at the first failed step", HelpName = "FILE" };
        var screenshotDir = new Option<string>("--screenshot-dir") { Description = "Where flows write screenshots", HelpName = "DIR", DefaultValueFactory = _ => Path.Combine("flows", "out") };
        var window = new Option<string>("--window") { Description = "Window (or headless screen) size in pixels", HelpName = "WxH", DefaultValueFactory = _ => WindowSize.Default.ToString() };
        var server = ServerOption();
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one", HelpName = "NAME" };
        window.Validators.Add(r =>
        {
            if (!WindowSize.TryParse(r.GetValueOrDefault<string>(), out _)) r.AddError($"--window takes WxH between 160 and 8192 pixels, such as 540x960, not '{r.GetValueOrDefault<string>()}'.");
        });

        var root = new RootCommand("Kelmoor guide, a visitor guide to one town. Settings can also be given as --Section:Key=value.")
        {
            dataDir, headless, flow, screenshotDir, window, server, scene,
        };
        // Words of the form --Section:Key=value are settings; anything else unknown is refused below.
        root.TreatUnmatchedTokensAsErrors = false;
        root.SetAction(pr =>
        {
            var unknown = pr.UnmatchedTokens.Where(t => !Settings.IsSettingArg(t)).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine($"Unknown argument{(unknown.Count > 1 ? "s" : "")}: {string.Join(" ", unknown)} (see {Name} --help)");
                return 2;
            }
            WindowSize.TryParse(pr.GetValue(window), out var size);
            var launch = new LaunchOptions
            {
                DataDir = pr.GetValue(dataDir),
                Headless = pr.GetValue(headless),
                Flow = pr.GetValue(flow),
                ScreenshotDir = pr.GetValue(screenshotDir)!,
                Size = size,
                Server = pr.GetValue(server),
                Scene = pr.GetValue(scene),
                SettingArgs = pr.UnmatchedTokens.ToList(),
            };
            return AppLauncher.Run(launch);
        });

        root.Subcommands.Add(SyncCommand.Build());
        // Listed for the help; RunAsync hands their words to the content server's command line.
        root.Subcommands.Add(new Command(ServeCommand, "Run the content server (the demo content unless --content DIR); see kelmoor serve --help") { TreatUnmatchedTokensAsErrors = false });
        root.Subcommands.Add(new Command(ExportCommand, "Write the content, media and town map as a static site for nginx; see kelmoor export --help") { TreatUnmatchedTokensAsErrors = false });
        return root;
    }

    /// <summary>--server URL, checked to be an http or https address.</summary>
    internal static Option<string?> ServerOption()
    {
        var server = new Option<string?>("--server") { Description = "Content server address (http or https)", HelpName = "URL" };
        server.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && !IsServerAddress(v))
            {
                r.AddError($"--server takes an http or https address, such as http://127.0.0.1:5080/, not '{v}'.");
            }
        });
        return server;
    }

    /// <summary>An absolute http or https address, as the content server's must be.</summary>
    public static bool IsServerAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    /// <summary>An option of one value parsed by <paramref name="parse"/>; a word it refuses is a usage error naming the option and what it takes.</summary>
    internal static Option<T?> ParsedOption<T>(string name, string takes, Func<string, T?> parse) where T : struct => new(name)
    {
        CustomParser = r =>
        {
            var word = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (parse(word) is { } value) return value;
            r.AddError($"{name} takes {takes}, not '{word}'.");
            return null;
        },
    };
}
