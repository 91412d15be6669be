using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Support;

/// <summary>Which content server a rig talks to.</summary>
public enum RigServer
{
    /// <summary>The app's content server over the demo content, with its fault injection.</summary>
    Real,
    /// <summary>The small scripted server, for replies the real one never gives.</summary>
    Scripted,
    /// <summary>Nothing listens at the base address.</summary>
    None,
}

/// <summary>A runtime with the content scene objects (request service, content loader, a screen controller whose popups record)
/// talking to a content server on loopback.</summary>
public sealed class ContentRig : IDisposable
{
    public ContentRig(int languageIndex = 0, RigServer server = RigServer.Real, ContentServerOptions? options = null)
    {
        Events.Reset();
        Services.ResetTimeOuts();
        Services.isSchedulerImplemented = true;
        if (server == RigServer.Real) Real = Task.Run(() => ContentServerHost.StartAsync(options ?? new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        if (server == RigServer.Scripted) Scripted = TestContentServer.Start();
        GameData.BaseURL = Real?.BaseURL ?? Scripted?.BaseURL ?? "http://127.0.0.1:9/webservices/";
        Test = new TestRuntime().CaptureLog();
        (Controller, Views) = TestScreens.BuildController(ScreenType.Splash, ScreenType.PopupMSG, ScreenType.MultiLanguage);
        using (Runtime.Current.DeferAwake())
        {
            var overlay = new Node("LoadingUI");
            overlay.AddComponent<Canvas>().Enabled = false;
            var group = overlay.AddComponent<CanvasGroup>();
            Loading = overlay.AddComponent<LoadingUI>();
            Loading._canvasGroup = group;
            Services = new Node("Services").AddComponent<Services>();
            Handler = new Node("ApiHandler").AddComponent<ApiHandler>();
        }
        Handler.currentLanguage = Handler.data.LanguageRecord(languageIndex);
        Events.WebRequestCompleted += OnCompleted;
        Test.Step(2);
    }

    public ContentServerHost? Real { get; }

    public TestContentServer? Scripted { get; }

    /// <summary>The real server (the rig must have been made with it).</summary>
    public ContentServerHost S => Real!;

    public TestRuntime Test { get; }

    public UIController Controller { get; }

    public Dictionary<ScreenType, RecordingScreen> Views { get; }

    public Services Services { get; }

    public LoadingUI Loading { get; }

    public ApiHandler Handler { get; }

    public ApiData Data => Handler.data;

    /// <summary>Content requests the server received (media aside), in arrival order, each as the address after the base ("menu.php?lang_id=2");
    /// a request by any other method than GET gets its method appended (" POST"), as the scripted server does.</summary>
    public string[] Requests =>
        Real != null ? Real.RequestLog.Entries.Where(e => e.PathAndQuery.StartsWith("/webservices/"))
            .Select(e => e.PathAndQuery["/webservices/".Length..] + (e.Method == "GET" ? "" : " " + e.Method)).ToArray()
        : Scripted != null ? Scripted.RequestList
        : Array.Empty<string>();

    /// <summary>Every WebRequestCompleted raised, oldest first.</summary>
    public List<(API_TYPE Type, string? Data)> Raised { get; } = new();

    public List<(string Title, string Msg)> Popups => Views[ScreenType.PopupMSG].Popups;

    public RequestScheduler Queue => Services.APIRequestScheduler;

    public IEnumerable<string> LogLines => Test.Logs.Select(l => l.Message);

    /// <summary>Queued addresses after the base, in queue order.</summary>
    public string[] Queued => Queue.RequestQueue.Select(r => r.URL[GameData.BaseURL.Length..]).ToArray();

    private void OnCompleted(API_TYPE type, string? data) => Raised.Add((type, data));

    public void StepUntil(Func<bool> condition, double timeoutSeconds = 20, string? what = null) => Test.StepUntil(condition, timeoutSeconds, what);

    /// <summary>How many records the real server holds for a list in a language (by isocode).</summary>
    public int ServerCount(string file, string iso = "en") =>
        (S.Content.Data(file, S.Content.Languages.First(l => l.IsoCode == iso)) as System.Text.Json.Nodes.JsonArray)?.Count ?? 0;

    public void Dispose()
    {
        Events.Reset();
        Services.ResetTimeOuts();
        GameData.ResetBaseURL();
        Test.Dispose();
        Scripted?.Dispose();
        if (Real != null) Task.Run(async () => await Real.DisposeAsync()).GetAwaiter().GetResult();
    }
}
